using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Text in a rectangle: font, size, colour, alignment, line spacing, wrapping and truncation, and rich text tags
/// (&lt;color=#rrggbb&gt; or a colour name, &lt;size=n&gt;, &lt;b&gt; and &lt;i&gt; which are accepted and not drawn,
/// and links &lt;a href="id"&gt;...&lt;/a&gt; or &lt;link="id"&gt;...&lt;/link&gt;). The layout is the engine's own,
/// made only when the text or its rectangle changes, and its mesh is one quad per character from the font's atlas,
/// so mesh modifiers change texts as they change images.
/// </summary>
public sealed partial class Text : Graphic, ILayoutElement
{
    [SerializeField] string text = "";
    [SerializeField] Font? font;
    [SerializeField] int fontSize = 14;
    [SerializeField] float lineSpacing = 1f;
    [SerializeField] TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] bool supportRichText = true;
    [SerializeField] HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    readonly LayoutResult shown = new();
    FontAtlas? builtAtlas;
    int builtAtlasVersion;
    float preferredWidth = -1;
    Vector2 preferredHeightFor = new(float.NaN);

    public string Value
    {
        get => text;
        set => SetLayout(ref text, value ?? "");
    }

    public Font? Font
    {
        get => EngineObject.IsNull(font) ? null : font;
        set
        {
            if (ReferenceEquals(font, value)) return;
            font = value;
            TextChanged();
        }
    }

    public int FontSize { get => fontSize; set => SetLayout(ref fontSize, Math.Max(1, value)); }
    public float LineSpacing { get => lineSpacing; set => SetLayout(ref lineSpacing, value); }
    public TextAnchor Alignment { get => alignment; set => SetLayout(ref alignment, value); }
    public bool SupportRichText { get => supportRichText; set => SetLayout(ref supportRichText, value); }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => SetLayout(ref horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => SetLayout(ref verticalOverflow, value); }

    /// <summary>The links of the shown text, laid out in the current rectangle.</summary>
    public IReadOnlyList<TextLink> Links => Laid().Links;

    /// <summary>How many characters of the text (tags not counted) are drawn in the current rectangle.</summary>
    public int VisibleCharacterCount => Laid().Visible;

    public int LineCount => Laid().LineCount;

    void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        TextChanged();
    }

    void TextChanged()
    {
        preferredWidth = -1;
        preferredHeightFor = new Vector2(float.NaN);
        SetLayoutDirty();
    }

    /// <summary>How many characters of a text (tags not counted) this component would draw in its rectangle with its settings.</summary>
    public int CountVisibleCharacters(string value)
    {
        var result = new LayoutResult();
        Layout(value ?? "", RectTransform.Rect, result, wrap: horizontalOverflow == HorizontalWrapMode.Wrap, truncate: verticalOverflow == VerticalWrapMode.Truncate);
        return result.Visible;
    }

    /// <summary>The link under a point in local space, or -1.</summary>
    public int FindLinkAt(Vector2 local)
    {
        foreach (var link in Laid().Links)
            foreach (var r in link.rects)
                if (r.Contains(local)) return link.Index;
        return -1;
    }

    /// <summary>The link under a screen point (through the canvas's camera, or none for an overlay), or -1.</summary>
    public int FindLinkAt(Vector2 screen, Camera? camera) =>
        RectTransform.ScreenPointToLocalPoint(screen, camera, out var local) ? FindLinkAt(local) : -1;

    LayoutResult Laid()
    {
        EnsureGeometry(RectTransform.Rect);
        return shown;
    }

    /// <summary>The atlas the mesh was built from: the font's (or the default font's) at the text's size in screen pixels.</summary>
    public override Texture? MainTexture => (builtAtlas ?? ScreenAtlas()).Texture;

    /// <summary>Glyphs move when their atlas is baked anew, and another atlas serves when the canvas scales to another size.</summary>
    internal override bool MeshOutdated => builtAtlas != null && (builtAtlas.Version != builtAtlasVersion || builtAtlas != ScreenAtlas());

    /// <summary>The atlas baked for the text's size as the screen shows it: its font size times its canvas's pixels per unit.</summary>
    FontAtlas ScreenAtlas() => Engine.Font.Resolve(Font).AtlasFor(fontSize * (RectTransform.Canvas?.ScaleFactor ?? 1f));

    protected override void OnPopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        builtAtlas = ScreenAtlas();
        Layout(text, rect, shown, wrap: horizontalOverflow == HorizontalWrapMode.Wrap, truncate: verticalOverflow == VerticalWrapMode.Truncate, vh, builtAtlas);
        builtAtlasVersion = builtAtlas.Version;
    }

    public float MinWidth => 0;

    /// <summary>The width of the longest line when nothing wraps.</summary>
    public float PreferredWidth
    {
        get
        {
            if (preferredWidth < 0)
            {
                var result = new LayoutResult();
                Layout(text, new Rect(0, 0, 0, 0), result, wrap: false, truncate: false);
                preferredWidth = result.Width;
            }
            return preferredWidth;
        }
    }

    public float FlexibleWidth => -1;
    public float MinHeight => 0;

    /// <summary>The height of every line at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = RectTransform.Rect.Width;
            if (preferredHeightFor.X != width)
            {
                var result = new LayoutResult();
                Layout(text, new Rect(0, 0, width, 0), result, wrap: horizontalOverflow == HorizontalWrapMode.Wrap, truncate: false);
                preferredHeightFor = new Vector2(width, result.Height);
            }
            return preferredHeightFor.Y;
        }
    }

    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
