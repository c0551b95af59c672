/*
 * Checks PNG decoding against pixels computed independently from known samples, and checks
 * encoding by a round trip. PngWriter turns top-row-first samples into file bytes,
 * Texture2D.LoadImage decodes them, and each test compares the resulting pixels. Texture rows run
 * bottom first, so the format test flips y when it looks up a pixel.
 */
namespace Engine.Tests.Render;

public class PngDecodingTests
{
    /// <summary>
    /// A width of 5 leaves unused bits at the end of rows with 1, 2 or 4 bits per sample, and a
    /// height of 3 leaves one Adam7 pass empty.
    /// </summary>
    const int W = 5, H = 3;

    /// <summary>
    /// Colour type, bit depth and interlacing. The plain rows cover the 15 type and depth pairs
    /// that PNG permits.
    /// </summary>
    public static TheoryData<int, int, bool> Formats => new()
    {
        { 0, 1, false }, { 0, 2, false }, { 0, 4, false }, { 0, 8, false }, { 0, 16, false },
        { 2, 8, false }, { 2, 16, false },
        { 3, 1, false }, { 3, 2, false }, { 3, 4, false }, { 3, 8, false },
        { 4, 8, false }, { 4, 16, false }, { 6, 8, false }, { 6, 16, false },
        { 0, 1, true }, { 3, 4, true }, { 2, 16, true }, { 6, 8, true },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_colour_type_and_bit_depth_decodes_to_the_same_pixels(int colorType, int bitDepth, bool interlaced)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var max = (1 << bitDepth) - 1;
        // A seed taken from type and depth repeats the same samples on each run, so a failing case
        // can be reproduced.
        var random = new Random(colorType * 100 + bitDepth);
        var samples = Enumerable.Range(0, W * H * channels).Select(_ => random.Next(max + 1)).ToArray();
        byte[]? palette = null, alpha = null;
        if (colorType == 3)
        {
            palette = Enumerable.Range(0, (max + 1) * 3).Select(i => (byte)(i * 37)).ToArray();
            // From depth 2 up this table is shorter than the palette: at depth 4 it has 9 entries
            // for 16 colours. Indices past its end must decode as opaque.
            alpha = Enumerable.Range(0, (max + 1) / 2 + 1).Select(i => (byte)(i * 50)).ToArray();
        }

        using var world = new TestWorld();
        var texture = Texture2D.LoadImage(PngWriter.Write(W, H, colorType, bitDepth, samples, interlaced, palette, alpha));

        Assert.NotNull(texture);
        Assert.Equal((W, H), (texture!.Width, texture.Height));
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            var s = samples.AsSpan((y * W + x) * channels, channels);
            // 16-bit samples keep their high byte, while lower depths stretch to 0..255: at depth
            // 4, 5 becomes 5 * 255 / 15 = 85.
            byte Scale(int v) => bitDepth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / max);
            var expected = colorType switch
            {
                0 => new Color32(Scale(s[0]), Scale(s[0]), Scale(s[0])),
                2 => new Color32(Scale(s[0]), Scale(s[1]), Scale(s[2])),
                3 => new Color32(palette![s[0] * 3], palette[s[0] * 3 + 1], palette[s[0] * 3 + 2], s[0] < alpha!.Length ? alpha[s[0]] : (byte)255),
                4 => new Color32(Scale(s[0]), Scale(s[0]), Scale(s[0]), Scale(s[1])),
                _ => new Color32(Scale(s[0]), Scale(s[1]), Scale(s[2]), Scale(s[3])),
            };
            // Rows come out bottom first.
            Assert.Equal(expected, texture.GetPixel(x, H - 1 - y));
        }
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(2, 16)]
    public void A_transparent_key_colour_clears_only_the_pixels_of_that_colour(int colorType, int bitDepth)
    {
        var channels = colorType == 0 ? 1 : 3;
        var key = Enumerable.Range(0, channels).Select(c => 10 + c).ToArray();
        var samples = new int[2 * channels];
        key.CopyTo(samples, 0);
        for (var c = 0; c < channels; c++) samples[channels + c] = 200 + c;
        // The key takes two big-endian bytes per channel even at depth 8, so 10 is stored as 0,
        // 10. At depth 16 the keys and the 200s share a zero high byte, so matching after
        // reduction to 8 bits would clear both pixels.
        var trns = key.SelectMany(k => new[] { (byte)(k >> 8), (byte)k }).ToArray();

        using var world = new TestWorld();
        var texture = Texture2D.LoadImage(PngWriter.Write(2, 1, colorType, bitDepth, samples, transparency: trns))!;

        Assert.Equal(0, texture.GetPixel(0, 0).A);
        Assert.Equal(255, texture.GetPixel(1, 0).A);
    }

    [Fact]
    public void Encoded_textures_decode_to_the_same_pixels_bottom_row_first_and_encode_the_same_bytes_twice()
    {
        var pixels = new Color32[3 * 2];
        // Pixel 4 has zero alpha but non-zero colour (160, 135, 4), so the round trip also shows
        // that colour survives under full transparency.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 40), (byte)(255 - i * 30), (byte)i, (byte)(i == 4 ? 0 : 255));
        var texture = new Texture2D(3, 2, pixels);

        var png = texture.EncodeToPNG();
        var back = Texture2D.LoadImage(png)!;

        Assert.Equal(pixels, back.GetPixels32());
        Assert.Equal(png, new Texture2D(3, 2, (Color32[])pixels.Clone()).EncodeToPNG());
    }
}
