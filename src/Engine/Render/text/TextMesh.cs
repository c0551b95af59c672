namespace Engine;

/// <summary>
/// Text drawn in the object's x-y plane, facing -z like a sprite. One line is CharacterSize world units high;
/// without a font it uses the backend's built-in Latin font.
/// </summary>
public sealed class TextMesh : Renderer
{
    [SerializeField] string text = "";
    [SerializeField] Font? font;
    [SerializeField] float characterSize = 1f;
    [SerializeField] float lineSpacing = 1f;
    [SerializeField] TextAnchor anchor = TextAnchor.UpperLeft;
    [SerializeField] TextAlignment alignment = TextAlignment.Left;
    [SerializeField] Color color = Color.White;

    public string Text { get => text; set => text = value ?? ""; }

    public Font? Font
    {
        get => EngineObject.IsNull(font) ? null : font;
        set => font = value;
    }

    public float CharacterSize { get => characterSize; set => characterSize = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }
    public TextAnchor Anchor { get => anchor; set => anchor = value; }
    public TextAlignment Alignment { get => alignment; set => alignment = value; }
    public Color Color { get => color; set => color = value; }

    // The glyph advances are known only to the backend once baked, so text is never culled.
    protected override Bounds? LocalBounds => null;
}
