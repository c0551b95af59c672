using Lua;

/// <summary>
/// The scripts' face of the multi-lap bar on the same object. The lap and end functions it is given stay until
/// replaced or until it goes; without a bar component every call logs an error and does nothing.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UISmoothSliderScript : ScriptFace<UISmoothSlider>
{
    LuaFunction? mSubCall, mEndCall;
    Action<int>? mOnSub;
    Action<float>? mOnEnd;

    [ScriptVisible] public void SetStartValue(float v) => Target(nameof(SetStartValue))?.SetStartValue(v);
    [ScriptVisible] public void SetEndValue(float v) => Target(nameof(SetEndValue))?.SetEndValue(v);
    [ScriptVisible] public void UpdateEndValue(float v) => Target(nameof(UpdateEndValue))?.UpdateEndValue(v);
    [ScriptVisible] public void ContinueEndValue(float endValue) => Target(nameof(ContinueEndValue))?.ContinueEndValue(endValue);
    [ScriptVisible] public void SetDuration(float v) => Target(nameof(SetDuration))?.SetDuration(v);
    [ScriptVisible] public void SetMinDurationOnce(float v) => Target(nameof(SetMinDurationOnce))?.SetMinDurationOnce(v);
    [ScriptVisible] public void StartTween() => Target(nameof(StartTween))?.StartTween();

    /// <summary>The lap function hears each lap boundary passed, the end function the end value; a function not given leaves the one before.</summary>
    [ScriptVisible]
    public void SetCallBack(LuaFunction? subCall, LuaFunction? endCall)
    {
        if (Target(nameof(SetCallBack)) is not { Slider: not null } bar)
        {
            subCall?.Dispose();
            endCall?.Dispose();
            return;
        }
        if (subCall != null) ScriptHandles.Replace(ref mSubCall, subCall);
        if (endCall != null) ScriptHandles.Replace(ref mEndCall, endCall);
        bar.SetCallBack(subCall != null ? mOnSub ??= OnSub : null, endCall != null ? mOnEnd ??= OnEnd : null);
    }

    void OnSub(int lap)
    {
        if (mSubCall is { IsAlive: true } f) f.Call(lap);
    }

    void OnEnd(float end)
    {
        if (mEndCall is { IsAlive: true } f) f.Call(end);
    }

    protected override void OnDestroyed()
    {
        ScriptHandles.Release(ref mSubCall);
        ScriptHandles.Release(ref mEndCall);
    }
}
