using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>Fills the image on the object; the image keeps the amount within 0 to 1.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenFillAmount : ValueTweener<float>
{
    Image? mImage;

    public TweenFillAmount() : base(0f, 1f) { }

    /// <summary>The image (scripts know it by this name).</summary>
    [ScriptVisible]
    public Image? CachedLayoutElement => mImage ??= GetComponent<Image>();

    [ScriptVisible]
    public override float value
    {
        get => CachedLayoutElement?.FillAmount ?? 0f;
        set
        {
            if (CachedLayoutElement is { } image) image.FillAmount = value;
        }
    }

    protected override float Lerp(float from, float to, float factor) => from * (1f - factor) + to * factor;
}
