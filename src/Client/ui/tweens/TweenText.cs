using System.Globalization;
using Engine;
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>Counts the number shown in the label on the object, rounded to its digits.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenText : UITweener
{
    [ScriptVisible] public float from;
    [ScriptVisible] public float to;

    /// <summary>Decimals shown, 0 to 15.</summary>
    [ScriptVisible] public int digits;

    float mValue;

    /// <summary>Looked up at every use.</summary>
    [ScriptVisible]
    public Text? cacheText
    {
        get
        {
            var text = GetComponent<Text>();
            if (text == null) EngineLog.Error("Text null");
            return text;
        }
    }

    [ScriptVisible]
    public float value
    {
        get => mValue;
        set
        {
            mValue = value;
            ValueUpdate(value, false);
        }
    }

    /// <summary>Writes the number, halves rounded to even, in general form with up to 15 significant digits.</summary>
    public void ValueUpdate(float value, bool isFinished)
    {
        if (cacheText is not { } text) return;
        text.Value = Math.Round(value, Math.Clamp(digits, 0, 15), MidpointRounding.ToEven).ToString("G15", CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        mValue = from + (to - from) * factor;
        ValueUpdate(mValue, isFinished);
    }

    [ScriptVisible]
    public static TweenText Begin(Text label, float duration, float delay, float from, float to)
    {
        var comp = Begin<TweenText>(label.SceneObject, duration);
        comp.from = from;
        comp.to = to;
        comp.delay = delay;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
