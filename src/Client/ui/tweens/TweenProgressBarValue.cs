/*
 * Drives a slider's value between two numbers through a reference found on first use and then
 * kept. Begin sets the endpoints and the delay before it lets an instant tween end.
 */
using Engine;
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>Moves the value of a slider on the object or below it.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenProgressBarValue : ValueTweener<float>
{
    Slider? mSlider;

    public TweenProgressBarValue() : base(1f, 1f) { }

    /// <summary>
    /// A failed search is not remembered, so it runs again at each use until a slider turns up.
    /// </summary>
    [ScriptVisible]
    public Slider? CachedProgressBar => mSlider ??= GetComponentInChildren<Slider>(true);

    public override float value
    {
        // Without a slider this reads 0, and the setter drops the write.
        get => CachedProgressBar?.Value ?? 0f;
        set
        {
            if (CachedProgressBar is { } slider) slider.Value = value;
        }
    }

    /// <summary>The value as scripts know it.</summary>
    [ScriptVisible]
    public float Value
    {
        get => value;
        // The qualifier is needed, since a bare value here means the setter's own argument.
        set => this.value = value;
    }

    protected override float Lerp(float from, float to, float factor) => MathX.Lerp(from, to, factor);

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
