using Engine;

/// <summary>
/// Stand-in for the tween core until the widget framework comes: it runs for its duration in game time,
/// calls its finish callbacks, and stops; enabling it again plays it again.
/// </summary>
public class UITweener : Component
{
    public float duration = 1f;

    float mElapsed;
    readonly List<Action> mOnFinished = new();

    public void AddOnFinished(Action callback) => mOnFinished.Add(callback);

    protected override void OnEnable() => mElapsed = 0f;

    protected override void Update()
    {
        mElapsed += Time.DeltaTime;
        if (mElapsed < duration) return;
        Enabled = false;
        foreach (var callback in mOnFinished.ToArray()) callback();
    }
}
