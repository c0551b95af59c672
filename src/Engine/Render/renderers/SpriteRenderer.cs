using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite in the object's x-y plane, tinted, optionally mirrored; both sides show. It is drawn at the sprite's
/// own size until a size is given, then stretched to that size around the sprite's pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] Sprite? sprite;
    [SerializeField] Color color = Color.White;
    [SerializeField] bool flipX, flipY;
    [SerializeField] Vector2 size;
    [SerializeField] bool hasSize;
    [SerializeField] SpriteMaskInteraction maskInteraction;

    public Sprite? Sprite
    {
        get => EngineObject.IsNull(sprite) ? null : sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    /// <summary>This engine draws no sprite masks; the setting is kept so content that names it reads back what it set.</summary>
    public SpriteMaskInteraction MaskInteraction
    {
        get => maskInteraction;
        set => maskInteraction = value;
    }

    /// <summary>The drawn size in local units: the one given, else the sprite's own (zero without a sprite).</summary>
    public Vector2 Size
    {
        get => hasSize ? size : Sprite?.Size ?? Vector2.Zero;
        set
        {
            size = value;
            hasSize = true;
        }
    }

    protected override Bounds? LocalBounds
    {
        get
        {
            if (Sprite is not { } s) return null;
            var drawn = Size;
            var min = -s.Pivot * drawn;
            return new Bounds(new Vector3(min + drawn / 2f, 0), new Vector3(Vector2.Abs(drawn) / 2f, 0));
        }
    }
}
