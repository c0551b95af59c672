namespace Engine;

/// <summary>Draws a sprite in the object's x-y plane, tinted, optionally mirrored; both sides show.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] Sprite? sprite;
    [SerializeField] Color color = Color.White;
    [SerializeField] bool flipX, flipY;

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

    protected override Bounds? LocalBounds => Sprite?.Bounds;
}
