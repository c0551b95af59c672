using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A sprite over the rectangle: stretched, nine-sliced by the sprite's border, or filled in part. Sprite pixels map to
/// canvas units at 100 pixels per unit, so a sprite of 100 pixels per unit shows one pixel per unit.
/// </summary>
public sealed partial class Image : Graphic, ILayoutElement
{
    /// <summary>Sprite pixels per world unit that show as one canvas unit per pixel.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    [SerializeField] Sprite? sprite;
    [SerializeField] ImageType type;
    [SerializeField] bool preserveAspect;
    [SerializeField] bool fillCenter = true;
    [SerializeField] FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] float fillAmount = 1f;
    [SerializeField] bool fillClockwise = true;
    [SerializeField] int fillOrigin;

    Sprite? overrideSprite;

    public Sprite? Sprite
    {
        get => EngineObject.IsNull(sprite) ? null : sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Shown instead of the sprite while set; not kept in templates.</summary>
    public Sprite? OverrideSprite
    {
        get => EngineObject.IsNull(overrideSprite) ? Sprite : overrideSprite;
        set
        {
            if (ReferenceEquals(overrideSprite, value)) return;
            overrideSprite = value;
            SetLayoutDirty();
        }
    }

    public ImageType Type { get => type; set => Set(ref type, value); }
    public bool PreserveAspect { get => preserveAspect; set => Set(ref preserveAspect, value); }
    public bool FillCenter { get => fillCenter; set => Set(ref fillCenter, value); }
    public FillMethod FillMethod { get => fillMethod; set => Set(ref fillMethod, value); }
    public float FillAmount { get => fillAmount; set => Set(ref fillAmount, MathX.Clamp01(value)); }
    public bool FillClockwise { get => fillClockwise; set => Set(ref fillClockwise, value); }
    public int FillOrigin { get => fillOrigin; set => Set(ref fillOrigin, value); }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit => OverrideSprite is { } s ? s.PixelsPerUnit / ReferencePixelsPerUnit : 1f;

    public override Texture? MainTexture => OverrideSprite?.Texture;

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>Sizes the rectangle to the sprite's own size and pins its upper anchor to its lower one.</summary>
    public void SetNativeSize()
    {
        if (OverrideSprite is not { } s) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = s.Rect.Size / PixelsPerUnit;
    }

    Vector2 NativeSize => OverrideSprite is { } s ? s.Rect.Size / PixelsPerUnit : Vector2.Zero;

    public float MinWidth => 0;
    public float PreferredWidth => NativeSize.X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => NativeSize.Y;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
