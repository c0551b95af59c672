using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>Fills the image on the object; the image keeps the amount within 0 to 1.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenFillAmount : UITweener
{
    [ScriptVisible] public float from;
    [ScriptVisible] public float to = 1f;

    Image? mImage;

    /// <summary>The image (scripts know it by this name).</summary>
    [ScriptVisible]
    public Image? CachedLayoutElement => mImage ??= GetComponent<Image>();

    [ScriptVisible]
    public float value
    {
        get => CachedLayoutElement?.FillAmount ?? 0f;
        set
        {
            if (CachedLayoutElement is { } image) image.FillAmount = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    [ScriptVisible]
    public void SetCurrentValueToStart() => value = from;

    [ScriptVisible]
    public void SetCurrentValueToEnd() => value = to;
}
