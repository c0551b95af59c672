/*
 * Checks that Texture2D.LoadImage decodes JPEG and TGA files to the right pixels and gives null
 * with an error for broken files. One small picture, defined by Drawn, is both encoded into the
 * files and used to work out the expected colours. Files come from the StbImageWriteSharp writer
 * through ImageFixture, from PngWriter, or from bytes put together here. The picture is listed top
 * row first while a texture counts rows from the bottom, so the comparison turns the rows over.
 */
using Engine.Tests.Content;
using StbImageWriteSharp;

namespace Engine.Tests.Render;

public class ImageDecodingTests
{
    // Four 8x8 quadrants, one JPEG block each, so the lossy codec keeps flat colours; listed top row first.
    const int Size = 16;
    /// <summary>
    /// All four colours differ, so a picture that is flipped, mirrored or has its channels swapped
    /// cannot match.
    /// </summary>
    static readonly Color32 TopLeft = new(200, 30, 30), TopRight = new(30, 200, 60, 200),
        BottomLeft = new(40, 50, 210, 128), BottomRight = new(240, 240, 240, 0);

    static Color32 Drawn(int x, int topRow) =>
        topRow < Size / 2 ? (x < Size / 2 ? TopLeft : TopRight) : (x < Size / 2 ? BottomLeft : BottomRight);

    /// <summary>The picture's first <paramref name="channels"/> of R, G, B, A per pixel, top row first.</summary>
    static byte[] Samples(int channels) =>
        Enumerable.Range(0, Size * Size).SelectMany(i =>
        {
            // Pixels are numbered along the rows: 17 is x = 1 in row 1.
            var c = Drawn(i % Size, i / Size);
            return new[] { c.R, c.G, c.B, c.A }.Take(channels);
        }).ToArray();

    /// <summary>
    /// For grey, only the red sample of each pixel is written, which is why the expected grey below
    /// repeats R.
    /// </summary>
    static byte[] Jpeg(ColorComponents channels) =>
        ImageFixture.Written((w, s) => w.WriteJpg(Samples(channels == ColorComponents.Grey ? 1 : 3), Size, Size, channels, s, 100));

    /// <summary>Run-length coded, bottom row first, as the writer stores TGA.</summary>
    static byte[] Tga(ColorComponents channels) =>
        ImageFixture.Written((w, s) => w.WriteTga(Samples(channels == ColorComponents.RedGreenBlue ? 3 : 4), Size, Size, channels, s));

    /// <summary>Uncompressed BGRA with the top-left origin flag: the other row order a TGA may have.</summary>
    static byte[] TopFirstTga()
    {
        // Type 2 is uncompressed true colour; width and height are stored low byte first, at 32
        // bits per pixel. The last byte, 0x28, joins 8 alpha bits with the top-left origin flag
        // 0x20.
        byte[] header = [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, Size, 0, Size, 0, 32, 0x28];
        var rgba = Samples(4);
        // TGA stores blue first, so red and blue change places in each pixel.
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 2]) = (rgba[i + 2], rgba[i]);
        return [.. header, .. rgba];
    }

    /// <summary>
    /// Each row holds a name, a file, what the format keeps of a drawn colour, and the allowed
    /// error per channel: 3 for lossy JPEG, none for TGA.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, Func<Color32, Color32>, int> Files => new()
    {
        { "JPEG in colour", () => Jpeg(ColorComponents.RedGreenBlue), c => c with { A = 255 }, 3 },
        { "JPEG in grey", () => Jpeg(ColorComponents.Grey), c => new Color32(c.R, c.R, c.R), 3 },
        { "TGA with alpha", () => Tga(ColorComponents.RedGreenBlueAlpha), c => c, 0 },
        { "TGA without alpha", () => Tga(ColorComponents.RedGreenBlue), c => c with { A = 255 }, 0 },
        { "TGA top row first", TopFirstTga, c => c, 0 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Jpeg_and_tga_files_decode_to_the_drawn_picture_bottom_row_first(string what, Func<byte[]> file, Func<Color32, Color32> kept, int tolerance)
    {
        using var world = new TestWorld();
        var texture = Texture2D.LoadImage(file(), what);

        Assert.NotNull(texture);
        Assert.Equal((Size, Size), (texture!.Width, texture.Height));
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Row 0 of the texture is the bottom one, so y = 0 is compared with drawn row 15.
            var expected = kept(Drawn(x, Size - 1 - y));
            var got = texture.GetPixel(x, y);
            // The largest difference over the four channels. Subtracting bytes gives an int in C#,
            // so a negative difference does not wrap around.
            var off = new[] { got.R - expected.R, got.G - expected.G, got.B - expected.B, got.A - expected.A }.Max(Math.Abs);
            Assert.True(off <= tolerance, $"{what}: pixel ({x}, {y}) is {got}, {expected} drawn");
        }
        Assert.DoesNotContain(world.Logs, l => l.type == LogType.Error);
    }

    /// <summary>
    /// The PNG cut at 60 bytes still has its signature and IHDR, which take 33. Header byte 8 is
    /// the bit depth, where 3 is not allowed, and 0x7F in byte 0 turns a width of 2 into over two
    /// billion. The picture one pixel wider than MaxSize is refused for its size alone.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "not a PNG", "GIF89a........"u8.ToArray() },
        { "cut short", PngWriter.Write(4, 4, 6, 8, new int[64])[..60] },
        { "bad bit depth", WithHeaderByte(8, 3) },
        { "too large", WithHeaderByte(0, 0x7F) },
        { "wider than a texture", PngWriter.Write(Texture2D.MaxSize + 1, 1, 0, 1, new int[Texture2D.MaxSize + 1]) },
        { "JPEG cut short", Jpeg(ColorComponents.RedGreenBlue)[..^40] },
        { "TGA cut short", Tga(ColorComponents.RedGreenBlueAlpha)[..^3] },
        { "uncompressed TGA cut short", TopFirstTga()[..^Size] },
    };

    static byte[] WithHeaderByte(int offset, byte value)
    {
        var png = PngWriter.Write(2, 2, 6, 8, new int[16]);
        png[16 + offset] = value; // IHDR body starts after signature, length and type
        return png;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_data_gives_null_and_an_error_line(string what, byte[] data)
    {
        using var world = new TestWorld();

        Assert.Null(Texture2D.LoadImage(data, what));
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.StartsWith("[Texture2D.LoadImage]") && l.message.Contains(what));
    }
}
