/*
 * Reads the hhea, hmtx and cmap tables from a font's bytes to tell how wide characters are. For
 * keeps one instance per font, whose constructor finds the tables, picks a character map and works
 * out the line height in font units. Advance then goes from codepoint to glyph index, to font
 * units, to whole pixels at the font's own size, and caches the pixels. That cache holds for one
 * font size, so Sync has to run after the size changes and before further measuring.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Glyph advances of a font, read from its tables, so text lays out alike with and without a window: a glyph advances
/// by its width at the font's own size, cut to whole pixels, scaled to the text's size; a line is one text size high.
/// A character the font lacks advances like its missing-glyph box. Text that names no font measures the default one.
/// </summary>
internal sealed class FontMetrics
{
    /// <summary>
    /// Keys are held weakly, and the metrics keep the font's bytes but not the Font, so an entry
    /// does not keep its font alive.
    /// </summary>
    static readonly ConditionalWeakTable<Font, FontMetrics> Cache = new();

    readonly byte[] data;
    readonly Dictionary<int, float> bakedAdvance = new();
    /// <summary>
    /// A negative hmtxOffset marks the whole font as unreadable; Advance tests it before touching
    /// the tables.
    /// </summary>
    readonly int cmapOffset = -1, cmapFormat, hmtxOffset = -1, metricCount;
    readonly float unitsPerLine = 1;
    int fontSize;

    /// <summary>Fraction of a line above the baseline.</summary>
    public float AscentRatio { get; } = 0.8f;

    FontMetrics(Font font)
    {
        data = font.Data;
        fontSize = font.FontSize;
        // Offsets come from the font's bytes, so a cut-off or malformed table shows up as a range
        // exception here and leads to rough measuring.
        try
        {
            var hhea = FindTable("hhea");
            hmtxOffset = FindTable("hmtx");
            var cmap = FindTable("cmap");
            if (hhea < 0 || hmtxOffset < 0 || cmap < 0) throw new FormatException("a table is missing");
            var ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
            var descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
            metricCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
            // Descent is normally negative, so subtracting adds it: 1900 and -500 give 2400 units
            // and an ascent ratio of about 0.79. The floor of 1 keeps the divisions from meeting
            // zero.
            unitsPerLine = Math.Max(1, ascent - descent);
            AscentRatio = ascent / unitsPerLine;
            (cmapOffset, cmapFormat) = ChooseCharacterMap(cmap);
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            EngineLog.Warning($"[Text.Layout] the font '{font.Name}' has unreadable metrics ({e.Message}); its text is measured roughly");
            // The table may have been found before the failure, so the marker is put back.
            // AscentRatio keeps the value read if only the character map failed, else its default
            // of 0.8.
            hmtxOffset = -1;
        }
    }

    public static FontMetrics For(Font? font) => Cache.GetValue(Font.Resolve(font), f => new FontMetrics(f));

    /// <summary>How far a character moves the pen at the given text size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (hmtxOffset < 0) return 0.6f * size;
        if (!bakedAdvance.TryGetValue(codepoint, out var baked))
        {
            // With 1229 units, font size 16 and 2048 units per line, 9.6 is cut to 9; text of size
            // 32 then advances 18, not 19.2.
            baked = MathF.Truncate(AdvanceUnits(GlyphIndex(codepoint)) * fontSize / unitsPerLine);
            bakedAdvance[codepoint] = baked;
        }
        return baked * size / fontSize;
    }

    /// <summary>Drops cached advances when the font's own size changed.</summary>
    public void Sync(Font? font)
    {
        font = Font.Resolve(font);
        if (font.FontSize == fontSize) return;
        fontSize = font.FontSize;
        // Only these pixel values depend on the size; table offsets and font units stay good.
        bakedAdvance.Clear();
    }

    /// <summary>
    /// The directory has its count at byte 4 and 16-byte records from byte 12, each with its tag
    /// first and the table's offset from the start of the data at +8. Returns -1 when the tag is
    /// absent.
    /// </summary>
    int FindTable(string tag)
    {
        var d = data;
        var count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            if (d[record] == tag[0] && d[record + 1] == tag[1] && d[record + 2] == tag[2] && d[record + 3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(record + 8));
        }
        return -1;
    }

    /// <summary>The Unicode map: a full one (format 12) when there is one, else the basic-plane one (format 4).</summary>
    (int offset, int format) ChooseCharacterMap(int cmap)
    {
        var d = data;
        var count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2));
        var best = (-1, 0);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(record));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(record + 2));
            // The record's offset counts from the start of the cmap table, not of the data.
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(record + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(offset));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            // Format 12 wins as soon as it is met; a format 4 map is only remembered, since a
            // fuller one may follow.
            if (format == 12) return (offset, 12);
            if (format == 4 && best.Item1 < 0) best = (offset, 4);
        }
        return best.Item1 >= 0 ? best : throw new FormatException("no Unicode character map");
    }

    /// <summary>
    /// Returns 0, the missing-glyph box, for a character the map lacks.
    /// </summary>
    int GlyphIndex(int codepoint)
    {
        var d = data;
        if (cmapFormat == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(cmapOffset + 12));
            // Groups are sorted, so a binary search works. A group from 65 to 90 whose first glyph
            // is 36 maps 67 to 38.
            for (int lo = 0, hi = groups - 1; lo <= hi;)
            {
                var mid = (lo + hi) / 2;
                var g = cmapOffset + 16 + 12 * mid;
                var start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g));
                var end = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g + 4));
                if (codepoint < start) hi = mid - 1;
                else if (codepoint > end) lo = mid + 1;
                else return (int)(BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g + 8)) + (uint)codepoint - start);
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        var segments = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmapOffset + 6)) / 2;
        var ends = cmapOffset + 14;
        // The extra 2 steps over a padding word between the end codes and the start codes.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            // Segments are ordered by end code, so the first one ending at or after the character
            // is the only candidate; if it starts later, the character lies in a gap.
            if (BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + 2 * s)) < codepoint) continue;
            var start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + 2 * s));
            if (start > codepoint) return 0;
            var delta = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(deltas + 2 * s));
            var rangeAt = ranges + 2 * s;
            var range = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rangeAt));
            // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
            if (range == 0) return (codepoint + delta) & 0xFFFF;
            // The range offset counts in bytes from the place where it is itself stored.
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rangeAt + range + 2 * (codepoint - start)));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    int AdvanceUnits(int glyph)
    {
        // Glyphs past the last full metric share its advance: with 3 metrics, glyph 10 reads entry
        // 2.
        var index = Math.Min(glyph, Math.Max(0, metricCount - 1));
        return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtxOffset + 4 * index));
    }
}
