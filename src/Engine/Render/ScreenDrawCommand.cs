namespace Engine;

/// <summary>One entry of a screen-space list: a run of triangles with one texture and material, a text, or a renderer drawn in place.</summary>
internal struct ScreenDrawCommand
{
    public bool IsText;
    /// <summary>Drawn as the list's camera sees it (through the screen's pixels without one).</summary>
    public Renderer? Renderer;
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
