/*
 * Checks that Font.FromBytes turns a font collection into a single font, refuses bytes that are no
 * font, and that requests for characters raise the font's version only when something is new.
 * Collection makes the smallest input by hand and SetU32 damages it for the failing cases. The
 * last test reads a DejaVu font from a fixed system path, so it needs that file on the machine.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Render;

public class FontTests
{
    /// <summary>A collection of one font with one table; the table's offset counts from the start of the file.</summary>
    static byte[] Collection()
    {
        // The collection header fills bytes 0 to 15, the font's header starts at 16, its one table
        // record at 28 and the table at 56. Numbers are big-endian.
        var ttc = new byte[64];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), 16);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(16), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(ttc.AsSpan(20), 1);
        "head"u8.CopyTo(ttc.AsSpan(28));
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(36), 56);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(40), 8);
        "TABLEDAT"u8.CopyTo(ttc.AsSpan(56));
        return ttc;
    }

    [Fact]
    public void A_collection_gives_its_first_font_with_the_tables_where_they_were()
    {
        var font = Font.FromBytes(Collection(), "fake.ttc")!;

        // The result is a plain font: version at 0, table count at 4 and the first record at 12,
        // whose offset field is therefore at 12 + 8 = 20.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font.Data));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16BigEndian(font.Data.AsSpan(4)));
        Assert.Equal("head"u8.ToArray(), font.Data[12..16]);
        // The offset is read from the result, so the test holds wherever the table ends up.
        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.Data.AsSpan(20));
        Assert.Equal("TABLEDAT"u8.ToArray(), font.Data[offset..(offset + 8)]);
    }

    public static TheoryData<string, byte[]> NotFonts => new()
    {
        { "empty", [] },
        { "text", "hello, not a font"u8.ToArray() },
        { "collection pointing past its end", SetU32(Collection(), 12, 4000) },
        { "collection of no fonts", SetU32(Collection(), 8, 0) },
    };

    /// <summary>
    /// Changes the array in place and hands it back, which suits Collection because that makes a
    /// new array on each call.
    /// </summary>
    static byte[] SetU32(byte[] data, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), value);
        return data;
    }

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void Bytes_that_are_no_font_give_null_and_an_error(string what, byte[] data)
    {
        using var world = new TestWorld();

        Assert.Null(Font.FromBytes(data, what));
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.StartsWith("[Font.FromBytes]") && l.message.Contains(what));
    }

    [Fact]
    public void Asking_for_new_characters_marks_the_font_for_baking_and_known_ones_do_not()
    {
        var font = Font.FromBytes(File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"))!;
        var start = font.Version;

        font.RequestCharactersInTexture("世界 ab");
        var afterFirst = font.Version;
        // Known characters in another order, and a line break, which does not count as a new
        // character.
        font.RequestCharactersInTexture("ab界\n");

        // Four new characters and a space raise the version by one step, not one each.
        Assert.Equal(start + 1, afterFirst);
        Assert.Equal(afterFirst, font.Version);
        // The code points come out in ascending order, not in the order they were asked for.
        Assert.Equal([' ', 'a', 'b', '世', '界'], font.Codepoints);
    }
}
