/*
 * Turns the bytes of a PNG file into a Color32 array. TryDecode hands the data to Decode, which
 * walks the chunks, keeps what they say in a Header, joins the IDAT bodies and inflates them into
 * one buffer. It then goes pass by pass and row by row: Unfilter restores the row from the one
 * before it, and ReadPixel turns its samples into colours. Decode reports a failure as a text and
 * success as null; TryDecode makes a bool of that.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Reads PNG images in managed code: every colour type and bit depth, palettes, tRNS transparency and
/// Adam7 interlacing. Chunk CRCs are not checked; the zlib stream carries its own checksum.
/// </summary>
internal static class PngDecoder
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Adam7 passes: first column, first row, column step, row step.
    static readonly (int x, int y, int dx, int dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
    /// <summary>
    /// An image without interlacing counts as one pass over every pixel, so both kinds share the
    /// same loops.
    /// </summary>
    static readonly (int x, int y, int dx, int dy)[] SinglePass = [(0, 0, 1, 1)];

    sealed class Header
    {
        public int Width, Height, BitDepth, ColorType;
        public bool Interlaced;
        public byte[]? Palette, PaletteAlpha;
        /// <summary>
        /// One grey sample or three RGB samples at full bit depth; null when no colour is marked
        /// clear.
        /// </summary>
        public int[]? TransparentKey;

        /// <summary>
        /// A palette pixel is a single index, hence one channel; the last case is left to type 6,
        /// as ReadHeader refuses the rest.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        public int BitsPerPixel => Channels * BitDepth;
        /// <summary>
        /// Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes.
        /// </summary>
        public int RowBytes(int width) => (width * BitsPerPixel + 7) / 8;
    }

    /// <summary>Pixels come out bottom row first, as textures keep them.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out Color32[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        try
        {
            error = Decode(data, out var header, out pixels) ?? "";
            if (error.Length > 0) return false;
            width = header!.Width;
            height = header.Height;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException)
        {
            // A broken zlib stream, for one, ends here; an exception of a kind not listed above
            // passes on to the caller.
            error = e.Message;
            return false;
        }
    }

    static string? Decode(byte[] data, out Header? header, out Color32[] pixels)
    {
        header = null;
        pixels = [];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) return "no PNG signature";
        var idat = new MemoryStream();
        var pos = 8;
        var ended = false;
        while (!ended)
        {
            if (pos + 8 > data.Length) return "the data ends before IEND";
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The 12 bytes are length, type and CRC around the body; 12L makes the sum a long, so
            // a huge length cannot overflow past the check.
            if (length < 0 || pos + 12L + length > data.Length) return $"chunk {type} runs past the end";
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    // The error must be looked at first, since the header comes back null when the
                    // body is too short.
                    header = ReadHeader(body, out var bad);
                    if (bad != null) return bad;
                    break;
                case "PLTE": if (header != null) header.Palette = body.ToArray(); break;
                // The meaning of tRNS depends on the colour type, so it is ignored before IHDR.
                case "tRNS": if (header != null) ReadTransparency(header, body); break;
                // The bodies of all IDAT chunks form one zlib stream, so they are joined before
                // inflating.
                case "IDAT": idat.Write(body); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + length;
        }
        if (header == null) return "no IHDR chunk";
        if (header.ColorType == 3 && header.Palette == null) return "a palette image without PLTE";

        var passes = header.Interlaced ? Adam7 : SinglePass;
        long expected = 0;
        foreach (var p in passes)
        {
            var (w, h) = PassSize(header, p);
            // Each row has a filter byte before its pixels: 3x2 in 8-bit RGBA needs 2 * (1 + 12) =
            // 26 bytes. An empty pass has no rows and no filter bytes.
            if (w > 0 && h > 0) expected += (long)h * (1 + header.RowBytes(w));
        }
        // Deflate shrinks at most about 1032 to 1: a size the data cannot hold is refused before allocating it.
        if (expected > idat.Length * 1100L + 1024) return "the image data is shorter than its size asks";
        var raw = new byte[expected];
        // Writing left the position at the end, where the inflater would find nothing.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked, so only 0 means the stream is over.
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return "the image data is shorter than its size asks";
                read += n;
            }
        }

        pixels = new Color32[header.Width * header.Height];
        var offset = 0;
        foreach (var p in passes)
        {
            var (w, h) = PassSize(header, p);
            if (w == 0 || h == 0) continue;
            var rowBytes = header.RowBytes(w);
            // Filters look back whole bytes: 3 for 8-bit RGB, but 1 for pixels smaller than a
            // byte.
            var bpp = Math.Max(1, header.BitsPerPixel / 8);
            // Starts as zeros for each pass, because the first row of a pass has no row above it.
            // The buffers swap after every row, so this one holds the last restored row.
            var previous = new byte[rowBytes];
            var row = new byte[rowBytes];
            for (var y = 0; y < h; y++)
            {
                var filter = raw[offset];
                Array.Copy(raw, offset + 1, row, 0, rowBytes);
                offset += 1 + rowBytes;
                if (!Unfilter(filter, row, previous, bpp)) return $"unknown row filter {filter}";
                var imageY = p.y + y * p.dy;
                // Flips the image: with a height of 4, row 0 of the file lands in row 3.
                var target = (header.Height - 1 - imageY) * header.Width;
                for (var x = 0; x < w; x++) pixels[target + p.x + x * p.dx] = ReadPixel(header, row, x);
                (previous, row) = (row, previous);
            }
        }
        return null;
    }

    static Header? ReadHeader(ReadOnlySpan<byte> body, out string? error)
    {
        error = null;
        if (body.Length < 13) { error = "IHDR is too short"; return null; }
        var h = new Header
        {
            Width = BinaryPrimitives.ReadInt32BigEndian(body),
            Height = BinaryPrimitives.ReadInt32BigEndian(body[4..]),
            BitDepth = body[8],
            ColorType = body[9],
            Interlaced = body[12] == 1,
        };
        // Sample and Channels rely on these pairs: below 8 bits only 1, 2 and 4 get through, and
        // only with one channel.
        var depthOk = h.ColorType switch
        {
            0 => h.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => h.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => h.BitDepth is 8 or 16,
            _ => false,
        };
        if (!depthOk) error = $"colour type {h.ColorType} with bit depth {h.BitDepth}";
        else if (h.Width < 1 || h.Height < 1 || h.Width > Texture2D.MaxSize || h.Height > Texture2D.MaxSize)
            error = $"size {h.Width}x{h.Height}";
        else if (body[10] != 0 || body[11] != 0 || body[12] > 1) error = "unknown compression, filter or interlace method";
        return h;
    }

    static void ReadTransparency(Header h, ReadOnlySpan<byte> body)
    {
        // A palette gets one alpha per entry, grey and RGB one clear colour. Types 4 and 6 have
        // their own alpha, so the chunk is ignored there, as is a body too short.
        if (h.ColorType == 3) h.PaletteAlpha = body.ToArray();
        else if (h.ColorType == 0 && body.Length >= 2) h.TransparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body)];
        else if (h.ColorType == 2 && body.Length >= 6)
            h.TransparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
    }

    /// <summary>
    /// Rounds up to count the columns and rows a pass touches. For the pass starting at column 4
    /// with step 8, width 5 gives (5 - 4 + 7) / 8 = 1 and width 4 gives 0.
    /// </summary>
    static (int w, int h) PassSize(Header h, (int x, int y, int dx, int dy) p) =>
        ((h.Width - p.x + p.dx - 1) / p.dx, (h.Height - p.y + p.dy - 1) / p.dy);

    /// <summary>
    /// Works in place from left to right, since the byte bpp back must already be restored. Sums
    /// wrap at 256: 200 + 100 gives 44. Missing neighbours count as 0.
    /// </summary>
    static bool Unfilter(byte filter, byte[] row, byte[] prior, int bpp)
    {
        switch (filter)
        {
            case 0: return true;
            case 1: for (var i = bpp; i < row.Length; i++) row[i] += row[i - bpp]; return true;
            case 2: for (var i = 0; i < row.Length; i++) row[i] += prior[i]; return true;
            case 3:
                // The sum is taken as an int before halving, so 200 and 100 average to 150 without
                // wrapping.
                for (var i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + prior[i]) >> 1);
                return true;
            case 4:
                for (var i = 0; i < row.Length; i++)
                    row[i] += Paeth(i >= bpp ? row[i - bpp] : (byte)0, prior[i], i >= bpp ? prior[i - bpp] : (byte)0);
                return true;
            default: return false;
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c. For 10, 20 and 12
    /// that is 18, so 20 wins. Ties go to a, then b; another order would restore wrong bytes.
    /// </summary>
    static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Sample i of the row at its full bit depth.</summary>
    static int Sample(Header h, byte[] row, int i) => h.BitDepth switch
    {
        8 => row[i],
        16 => (row[2 * i] << 8) | row[2 * i + 1],
        _ => (row[i * h.BitDepth / 8] >> (8 - h.BitDepth - i * h.BitDepth % 8)) & ((1 << h.BitDepth) - 1),
    };

    /// <summary>
    /// Stretches small depths over the full range: the 2-bit sample 2 becomes 2 * 255 / 3 = 170,
    /// and 3 becomes 255.
    /// </summary>
    static byte ToByte(Header h, int sample) => h.BitDepth switch
    {
        8 => (byte)sample,
        16 => (byte)(sample >> 8),
        _ => (byte)(sample * 255 / ((1 << h.BitDepth) - 1)),
    };

    static Color32 ReadPixel(Header h, byte[] row, int x)
    {
        var c = h.Channels;
        switch (h.ColorType)
        {
            case 0:
            {
                // Samples below 8 bits are packed from the high bits down: at 2 bits, sample 5 is
                // in byte 1, shifted right by 4.
                var s = Sample(h, row, x);
                var g = ToByte(h, s);
                // Compares the unscaled sample, as 16-bit greys that differ only in the low byte
                // scale to the same value.
                return new Color32(g, g, g, h.TransparentKey is { } k && k[0] == s ? (byte)0 : (byte)255);
            }
            case 2:
            {
                int r = Sample(h, row, x * 3), g = Sample(h, row, x * 3 + 1), b = Sample(h, row, x * 3 + 2);
                var clear = h.TransparentKey is { } k && k[0] == r && k[1] == g && k[2] == b;
                return new Color32(ToByte(h, r), ToByte(h, g), ToByte(h, b), clear ? (byte)0 : (byte)255);
            }
            case 3:
            {
                var index = Sample(h, row, x);
                var pal = h.Palette!;
                // An index past the palette gives opaque black: with 2 entries (6 bytes), index 2
                // would need byte 8.
                if (index * 3 + 2 >= pal.Length) return new Color32(0, 0, 0, 255);
                // The alpha table may be shorter than the palette; entries beyond it are opaque.
                var alpha = h.PaletteAlpha is { } a && index < a.Length ? a[index] : (byte)255;
                return new Color32(pal[index * 3], pal[index * 3 + 1], pal[index * 3 + 2], alpha);
            }
            case 4:
            {
                var g = ToByte(h, Sample(h, row, x * c));
                return new Color32(g, g, g, ToByte(h, Sample(h, row, x * c + 1)));
            }
            default:
                return new Color32(ToByte(h, Sample(h, row, x * c)), ToByte(h, Sample(h, row, x * c + 1)),
                    ToByte(h, Sample(h, row, x * c + 2)), ToByte(h, Sample(h, row, x * c + 3)));
        }
    }
}
