using Engine;
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>Moves the value of a slider on the object or below it.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenProgressBarValue : UITweener
{
    [ScriptVisible] public float from = 1f;
    [ScriptVisible] public float to = 1f;

    Slider? mSlider;

    [ScriptVisible]
    public Slider? CachedProgressBar => mSlider ??= GetComponentInChildren<Slider>(true);

    [ScriptVisible]
    public float Value
    {
        get => CachedProgressBar?.Value ?? 0f;
        set
        {
            if (CachedProgressBar is { } slider) slider.Value = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => Value = MathX.Lerp(from, to, factor);

    public override void SetStartToCurrentValue() => from = Value;
    public override void SetEndToCurrentValue() => to = Value;

    [ScriptVisible]
    public void SetCurrentValueToStart() => Value = from;

    [ScriptVisible]
    public void SetCurrentValueToEnd() => Value = to;

    [ScriptVisible]
    public static TweenProgressBarValue Begin(SceneObject go, float duration, float from, float to, float startDelay)
    {
        var comp = Begin<TweenProgressBarValue>(go, duration);
        comp.from = from;
        comp.to = to;
        comp.delay = startDelay;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
