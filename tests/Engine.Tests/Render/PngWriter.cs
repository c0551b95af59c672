/*
 * Builds a complete PNG in memory so that decoder tests can choose the exact format. Write packs
 * the samples into rows, pass by pass, and Filtered encodes each row against the one before it.
 * The joined rows are compressed as one zlib stream, and Chunk frames the pieces in file order.
 * Samples, palette and transparency are taken as given, so the caller must supply arrays that
 * match the size and format.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Render;

/// <summary>
/// Writes test PNGs in any colour type and bit depth, with every row filter in turn and optional Adam7
/// interlacing, from samples given top row first (one int per channel at the full bit depth).
/// </summary>
public static class PngWriter
{
    public static byte[] Write(int width, int height, int colorType, int bitDepth, int[] samples, bool interlaced = false,
        byte[]? palette = null, byte[]? transparency = null)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var raw = new MemoryStream();
        // Each tuple holds the x start, y start, x step and y step of a pass; without interlacing
        // one pass visits every pixel.
        var passes = interlaced
            ? new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
            : new[] { (0, 0, 1, 1) };
        // The counter runs on across passes. A 5 by 3 image has three plain rows, using filters 0
        // to 2, but seven interlaced rows, which reach all five.
        var filter = 0;
        foreach (var (px, py, dx, dy) in passes)
        {
            // Rounds up to count the pixels a pass touches: width 5, start 4, step 8 gives (5 - 4
            // + 7) / 8 = 1.
            var w = (width - px + dx - 1) / dx;
            var h = (height - py + dy - 1) / dy;
            // An empty pass adds nothing to the stream, not even a filter byte.
            if (w <= 0 || h <= 0) continue;
            var rowBytes = (w * channels * bitDepth + 7) / 8;
            // Filters look back by whole bytes, so formats with less than a byte per pixel use a
            // distance of 1.
            var bpp = Math.Max(1, channels * bitDepth / 8);
            // Each pass is filtered as an image of its own, so its first row sees zeros above it.
            var prior = new byte[rowBytes];
            for (var y = 0; y < h; y++)
            {
                var row = new byte[rowBytes];
                var bit = 0;
                for (var x = 0; x < w; x++)
                for (var c = 0; c < channels; c++)
                {
                    var s = samples[((py + y * dy) * width + px + x * dx) * channels + c];
                    // Small samples fill a byte from the high bits down: at depth 2 the third
                    // sample starts at bit 4 and shifts left by 8 - 2 - 4 = 2.
                    if (bitDepth == 16) { row[bit / 8] = (byte)(s >> 8); row[bit / 8 + 1] = (byte)s; }
                    else if (bitDepth == 8) row[bit / 8] = (byte)s;
                    else row[bit / 8] |= (byte)(s << (8 - bitDepth - bit % 8));
                    bit += bitDepth;
                }
                var f = filter++ % 5;
                raw.WriteByte((byte)f);
                raw.Write(Filtered(f, row, prior, bpp));
                // Prediction uses the unfiltered bytes of the row above, which the decoder will
                // have restored by then.
                prior = row;
            }
        }
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the value PNG defines for
        // both.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
        // PNG requires the palette before the transparency, and both before the image data.
        if (palette != null) Chunk(png, "PLTE", palette);
        if (transparency != null) Chunk(png, "tRNS", transparency);
        var compressed = new MemoryStream();
        // The ZLibStream must be disposed before the result is read, because that writes the final
        // block and checksum; leaveOpen keeps the target usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        // Split the data over two IDAT chunks: readers must join them.
        var data = compressed.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static byte[] Filtered(int filter, byte[] row, byte[] prior, int bpp)
    {
        var output = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
            var predictor = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // The cast wraps modulo 256, so 3 - 5 is stored as 254 and the decoder's addition
            // wraps back to 3.
            output[i] = (byte)(row[i] - predictor);
        }
        return output;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 10 the estimate is 20, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the body alone, without the type or the checksum.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        s.Write(length);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]); // CRC: not checked by the reader
    }
}
