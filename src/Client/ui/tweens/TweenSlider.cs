using Engine;
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>
/// Runs a number of laps over the slider on the object: the value goes from one number to another and the slider
/// shows its fraction. With NeedCarry a whole lap shows empty, without it full.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenSlider : UITweener
{
    [ScriptVisible] public float from;
    [ScriptVisible] public float to;
    [ScriptVisible] public bool NeedCarry;

    float mValue;
    FinishCallback? mEndCall;

    /// <summary>Looked up at every use.</summary>
    [ScriptVisible]
    public Slider? cacheSlider
    {
        get
        {
            var slider = GetComponent<Slider>();
            if (slider == null) EngineLog.Error("Slider null");
            return slider;
        }
    }

    [ScriptVisible]
    public float value
    {
        get => mValue;
        set
        {
            mValue = value;
            sliderValue = value;
        }
    }

    /// <summary>Shows the value's lap fraction on the slider; the stored value is left alone.</summary>
    [ScriptVisible]
    public float sliderValue
    {
        set
        {
            if (NeedCarry ? value >= 1f : value > 1f) value -= MathF.Floor(value);
            if (cacheSlider is { } slider) slider.Value = value;
        }
    }

    /// <summary>Shows the value and, on the finishing sample, calls the end callback.</summary>
    public void ValueUpdate(float value, bool isFinished)
    {
        sliderValue = value;
        if (isFinished) mEndCall?.Execute();
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        mValue = from + (to - from) * factor;
        ValueUpdate(mValue, isFinished);
    }

    public static TweenSlider Begin(Slider slider, float duration, float delay, float from, float to, Action? endCall) =>
        Begin(slider, duration, delay, from, to, endCall == null ? null : new FinishCallback(endCall));

    /// <summary>The slider's tween runs from one number to another after the delay; the function is called at the end and kept until replaced.</summary>
    [ScriptVisible]
    public static TweenSlider Begin(Slider slider, float duration, float delay, float from, float to, LuaFunction? endCall) =>
        Begin(slider, duration, delay, from, to, endCall == null ? null : new FinishCallback(endCall));

    static TweenSlider Begin(Slider slider, float duration, float delay, float from, float to, FinishCallback? endCall)
    {
        var comp = Begin<TweenSlider>(slider.SceneObject, duration);
        comp.from = from;
        comp.to = to;
        comp.delay = delay;
        comp.mEndCall?.Release();
        comp.mEndCall = endCall;
        comp.EndAtOnceWhenInstant();
        return comp;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        mEndCall?.Release();
        mEndCall = null;
    }
}
