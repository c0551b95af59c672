/*
 * Builds a PNG by hand in memory: the pixel rows are packed first, then Chunk writes the header,
 * data and end chunks in the order the format requires.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.Content;

/// <summary>Writes a one-colour RGBA PNG; the reader checks the zlib stream, not the chunk CRCs, which stay zero.</summary>
public static class PngFixture
{
    public static byte[] Solid(int width, int height, Color32 c)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Every row starts with a filter byte; 0 means the pixels follow unchanged.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++) raw.Write([c.R, c.G, c.B, c.A]);
        }
        var packed = new MemoryStream();
        // The zlib stream must be closed before packed is read, or its last block and checksum
        // would be missing.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, and colour type 6 for RGBA.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data alone, without the type or the CRC.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        s.Write(type.Select(ch => (byte)ch).ToArray());
        s.Write(data);
        s.Write(new byte[4]);
    }
}
