using System.Buffers.Binary;
using Engine.UI;

namespace Engine;

/// <summary>
/// A TrueType or OpenType font from its file bytes. Glyphs are baked by the backend for the characters that text
/// actually asks for, so a CJK font costs only the characters shown, and at the pixel size they are drawn at, one
/// atlas a size. A collection (.ttc) gives its first font. Text that names no font draws with <see cref="Default"/>.
/// </summary>
public sealed class Font : NativeAsset
{
    /// <summary>The engine's own font, a vector font of Latin, Greek and Cyrillic built into the engine.</summary>
    const string DefaultResource = "Engine.DefaultFont.ttf";

    static Font? defaultFont;

    readonly HashSet<int> requested = new();
    readonly Dictionary<int, FontAtlas> atlases = new();
    int[] codepoints = [];
    int fontSize = 48;

    Font(byte[] data, string name)
    {
        Data = data;
        Name = name;
    }

    /// <summary>The font of texts that name none: DejaVu Sans, read from the engine once and kept for the process.</summary>
    public static Font Default
    {
        get
        {
            if (!IsNull(defaultFont)) return defaultFont!;
            using var stream = typeof(Font).Assembly.GetManifestResourceStream(DefaultResource)
                ?? throw new InvalidOperationException($"the engine was built without its font {DefaultResource}");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return defaultFont = new Font(bytes, "DejaVuSans");
        }
    }

    /// <summary>The font a text draws with: its own, or the default one when it names none (or its own is gone).</summary>
    internal static Font Resolve(Font? font) => IsNull(font) ? Default : font!;

    /// <summary>A single-font file image (.ttf or .otf bytes).</summary>
    internal byte[] Data { get; }

    /// <summary>
    /// The font's own pixel size, which character records and layout advances are measured at (an advance is whole
    /// pixels of this size, scaled to the text's size). Drawn glyphs are baked for the size they are drawn at.
    /// </summary>
    public int FontSize
    {
        get => fontSize;
        set
        {
            var v = Math.Clamp(value, 8, 256);
            if (v == fontSize) return;
            fontSize = v;
            MarkChanged();
        }
    }

    /// <summary>The characters asked for so far, in ascending order.</summary>
    internal int[] Codepoints => codepoints;

    /// <summary>How many characters are baked into the font's atlases.</summary>
    public int CharacterCount => codepoints.Length;

    /// <summary>The atlas that serves text drawn this many pixels high: the nearest baked size at or above it.</summary>
    internal FontAtlas AtlasFor(float pixels)
    {
        var size = FontAtlas.SizeFor(pixels);
        if (!atlases.TryGetValue(size, out var atlas)) atlases[size] = atlas = new FontAtlas(this, size);
        return atlas;
    }

    /// <summary>The atlases made so far, one per size drawn.</summary>
    internal IReadOnlyCollection<FontAtlas> Atlases => atlases.Values;

    /// <summary>A font from .ttf, .otf or .ttc bytes; null (with an error line) for anything else.</summary>
    public static Font? FromBytes(byte[]? data, string name = "")
    {
        if (data == null || data.Length < 12)
        {
            EngineLog.Error($"[Font.FromBytes] '{name}' has no font data");
            return null;
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        switch (tag)
        {
            case 0x00010000 or 0x4F54544F or 0x74727565: // TrueType, "OTTO", "true"
                return new Font(data, name);
            case 0x74746366: // "ttcf"
                var single = FirstFontOfCollection(data);
                if (single != null) return new Font(single, name);
                EngineLog.Error($"[Font.FromBytes] the font collection '{name}' is damaged");
                return null;
            default:
                EngineLog.Error($"[Font.FromBytes] '{name}' is not a TrueType or OpenType font");
                return null;
        }
    }

    /// <summary>
    /// The collection's first font as a plain font file: its table directory copied over the start. Table offsets
    /// in a collection count from the start of the file, so the tables stay where they are.
    /// </summary>
    static byte[]? FirstFontOfCollection(byte[] ttc)
    {
        if (BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(8)) == 0) return null;
        var offset = BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12));
        if (offset + 12L > ttc.Length) return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan((int)offset + 4));
        var length = 12 + 16 * tables;
        if (offset + (long)length > ttc.Length) return null;
        var copy = (byte[])ttc.Clone();
        Array.Copy(ttc, offset, copy, 0, length);
        return copy;
    }

    /// <summary>Asks for the characters of a text to be baked; a change shows on the next draw.</summary>
    public void RequestCharactersInTexture(string? text)
    {
        if (!string.IsNullOrEmpty(text)) RequestCharactersInTexture(text.AsSpan());
    }

    internal void RequestCharactersInTexture(ReadOnlySpan<char> text)
    {
        var added = false;
        while (!text.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf16(text, out var rune, out var used);
            text = text[used..];
            if (rune.Value >= 32 && requested.Add(rune.Value)) added = true;
        }
        if (!added) return;
        codepoints = requested.Order().ToArray();
        MarkChanged();
    }

    /// <summary>
    /// The advance of a character asked for before (<see cref="RequestCharactersInTexture"/>), as the backend draws it;
    /// false, with an empty record, for one not asked for. Text meshes draw CharacterSize / FontSize world units per pixel.
    /// </summary>
    public bool GetCharacterInfo(int codepoint, out CharacterInfo info)
    {
        if (!requested.Contains(codepoint))
        {
            info = default;
            return false;
        }
        var metrics = FontMetrics.For(this);
        metrics.Sync(this);
        info = new CharacterInfo(codepoint, (int)metrics.Advance(codepoint, fontSize), fontSize);
        return true;
    }
}
