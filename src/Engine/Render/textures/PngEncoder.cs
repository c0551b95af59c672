/*
 * Turns bottom-up RGBA pixels into a complete PNG in memory. Encode flips the rows into a raw
 * buffer, compresses it and writes the signature, then the header, data and end chunks in that
 * order. WriteChunk frames each with its length and a checksum, which Crc computes from a table
 * built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine;

/// <summary>Writes 8-bit RGBA PNG images, unfiltered rows in one zlib stream; the same pixels always give the same bytes.</summary>
internal static class PngEncoder
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Pixels bottom row first, as textures keep them; the file stores the top row first.</summary>
    public static byte[] Encode(int width, int height, Color32[] pixels)
    {
        var rowBytes = width * 4;
        // The extra byte leading each row is its filter type; left at 0, it means unfiltered.
        var raw = new byte[(rowBytes + 1) * height];
        for (var y = 0; y < height; y++)
        {
            // Skips the filter byte. For 2x3 pixels a row takes 9 bytes, so y = 0 starts at 2 * 9
            // + 1 = 19, the last row.
            var target = (height - 1 - y) * (rowBytes + 1) + 1;
            for (var x = 0; x < width; x++)
            {
                var p = pixels[y * width + x];
                raw[target++] = p.R;
                raw[target++] = p.G;
                raw[target++] = p.B;
                raw[target++] = p.A;
            }
        }
        using var compressed = new MemoryStream();
        // Disposing the compressor writes the end of the zlib stream, so it must precede ToArray;
        // true keeps the memory stream open.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, true)) z.Write(raw);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA

        using var file = new MemoryStream();
        file.Write(Signature);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; the inner result carries on into
        // the data.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
