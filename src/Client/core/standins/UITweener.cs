using Engine;

/// <summary>
/// Stand-in for the tween core until the widget framework comes: it runs forward for its duration (on unscaled time
/// unless asked for game time), hands each step's factor to its kind, calls its finish callbacks, and stops; enabling
/// it again plays it again.
/// </summary>
public class UITweener : Component
{
    public float duration = 1f;
    public bool ignoreTimeScale = true;

    float mElapsed;
    readonly List<Action> mOnFinished = new();

    public void AddOnFinished(Action callback) => mOnFinished.Add(callback);

    /// <summary>Back to the start value; the tween runs again from there when it is enabled.</summary>
    public void ResetToBeginning()
    {
        mElapsed = 0f;
        OnUpdate(0f, false);
    }

    public void PlayForward() => Enabled = true;

    /// <summary>Applies the kind's value for a factor from 0 to 1.</summary>
    protected virtual void OnUpdate(float factor, bool isFinished) { }

    protected override void OnEnable() => mElapsed = 0f;

    protected override void Update()
    {
        mElapsed += ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var done = mElapsed >= duration;
        OnUpdate(duration > 0f ? Math.Min(1f, mElapsed / duration) : 1f, done);
        if (!done) return;
        Enabled = false;
        foreach (var callback in mOnFinished.ToArray()) callback();
    }
}
