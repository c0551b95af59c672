using Engine;
using Lua;

namespace CvUIFrameWork;

/// <summary>
/// Base of the tweens that move one value of their target between a start and an end value of the same type: each
/// sample writes the kind's blend of the two into the target. Its marked members bind on each kind, closed over the
/// kind's value type.
/// </summary>
public abstract class ValueTweener<TValue> : UITweener
{
    [ScriptVisible] public TValue from;
    [ScriptVisible] public TValue to;

    protected ValueTweener(TValue from, TValue to)
    {
        this.from = from;
        this.to = to;
    }

    /// <summary>The target's value, read and written. Each kind marks its own for scripts, under the name they know.</summary>
    public abstract TValue value { get; set; }

    /// <summary>The value at the factor; kinds differ in whether a factor beyond 0 to 1 (an overshooting curve) is clamped.</summary>
    protected abstract TValue Lerp(TValue from, TValue to, float factor);

    protected override void OnUpdate(float factor, bool isFinished) => value = Lerp(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    [ScriptVisible]
    public void SetCurrentValueToStart() => value = from;

    [ScriptVisible]
    public void SetCurrentValueToEnd() => value = to;

    /// <summary>Begin from the target's current value to the given one.</summary>
    protected static TTween BeginTo<TTween>(SceneObject go, float duration, TValue to) where TTween : ValueTweener<TValue>, new()
    {
        var comp = Begin<TTween>(go, duration);
        comp.from = comp.value;
        comp.to = to;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
