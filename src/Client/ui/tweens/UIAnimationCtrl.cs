using Engine;

namespace CvUIFrameWork;

/// <summary>
/// Named groups of a panel's tweens, clips, animators and effect objects that show (play forward) or hide (play in
/// reverse) together; one end callback fires when the group's longest tween ends.
/// </summary>
public sealed partial class UIAnimationCtrl : Component
{
    public List<AnimationGroup> uiGroupList = new();

    readonly TweenEndEvent mEndEvent = new();

    /// <summary>One group (the first of that name), or every group when the name is empty, goes back to its hidden start; the end callbacks go.</summary>
    public void Reset(string? group)
    {
        mEndEvent.RemoveAllListeners();
        if (string.IsNullOrEmpty(group))
        {
            foreach (var g in uiGroupList)
                if (g != null) g.Reset(oneGroup: false);
        }
        else Find(group)?.Reset(oneGroup: true);
    }

    public void PlayForward(string? group, Action? endCall = null) => Play(group, Entry(endCall), forward: true);

    /// <summary>Shows one group or all; the callback, which the controller takes over, becomes the only end callback.</summary>
    public void PlayForward(string? group, FinishCallback? endCall) => Play(group, endCall, forward: true);

    public void PlayReverse(string? group, Action? endCall = null) => Play(group, Entry(endCall), forward: false);

    public void PlayReverse(string? group, FinishCallback? endCall) => Play(group, endCall, forward: false);

    static FinishCallback? Entry(Action? endCall) => endCall == null ? null : new FinishCallback(endCall);

    void Play(string? group, FinishCallback? endCall, bool forward)
    {
        mEndEvent.RemoveAllListeners();
        if (endCall != null) mEndEvent.AddListener(endCall);
        UITweener? longest = null;
        var longestTime = 0f;
        if (string.IsNullOrEmpty(group))
        {
            foreach (var g in uiGroupList)
            {
                if (g == null) continue;
                g.FindLongest(ref longest, ref longestTime);
                g.Play(forward);
            }
            EndOn(longest);
            return;
        }
        var named = Find(group);
        if (named == null) return;
        named.FindLongest(ref longest, ref longestTime);
        EndOn(longest);
        named.Play(forward);
    }

    AnimationGroup? Find(string group)
    {
        foreach (var g in uiGroupList)
            if (g != null && g.uiGroupName == group) return g;
        return null;
    }

    // Without a tween that takes any time there is no end to call back from.
    void EndOn(UITweener? longest) => longest?.SetOnFinished(RaiseEnd);

    void RaiseEnd() => mEndEvent.Invoke();

    protected override void OnDestroyed() => mEndEvent.RemoveAllListeners();
}
