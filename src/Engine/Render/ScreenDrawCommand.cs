namespace Engine;

/// <summary>One entry of a screen-space list: a run of triangles with one texture and material, or a text.</summary>
internal struct ScreenDrawCommand
{
    public bool IsText;
    public int IndexStart, IndexCount;
    public Texture? Texture;
    public Material? Material;
    public string? Text;
    public Font? Font;
    public float FontSize;
    public Rect Rect;
    public TextAnchor Anchor;
    public Color Color;
    /// <summary>Pixels outside are not drawn; null draws everywhere.</summary>
    public Rect? Clip;
}
