using Engine;

/// <summary>
/// Stand-in for the tween core until the widget framework comes: it runs for its duration in game time,
/// calls its finish callbacks, and stops; enabling it again plays it again.
/// </summary>
public class UITweener : Component
{
    public enum Style { Once, Loop, PingPong }

    public float duration = 1f;
    public Style style = Style.Once;

    float mElapsed;
    readonly List<Action> mOnFinished = new();

    public void AddOnFinished(Action callback) => mOnFinished.Add(callback);

    /// <summary>Plays again from the start; the stand-in has no direction.</summary>
    public void Play(bool forward)
    {
        mElapsed = 0f;
        Enabled = true;
    }

    protected override void OnEnable() => mElapsed = 0f;

    protected override void Update()
    {
        mElapsed += Time.DeltaTime;
        if (mElapsed < duration) return;
        Enabled = false;
        foreach (var callback in mOnFinished.ToArray()) callback();
    }
}
