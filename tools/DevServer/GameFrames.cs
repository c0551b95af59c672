using System.Buffers.Binary;

namespace DevServer;

/// <summary>The game-server frame: 32-bit little-endian message id, 32-bit little-endian body length, body.</summary>
public static class GameFrames
{
    public const int HeaderBytes = 8;

    public static byte[] Frame(int id, ReadOnlySpan<byte> body) => Header(id, body.Length, body);

    /// <summary>A header announcing any length, followed by whatever body is given.</summary>
    public static byte[] Header(int id, int length, ReadOnlySpan<byte> body = default)
    {
        var frame = new byte[HeaderBytes + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, id);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), length);
        body.CopyTo(frame.AsSpan(HeaderBytes));
        return frame;
    }

    /// <summary>The body the server sends with a frame id: every byte value turns up, zero and those above 0x7F included.</summary>
    public static byte[] Body(int id, int length)
    {
        var body = new byte[length];
        for (var i = 0; i < length; i++) body[i] = (byte)(id * 37 + i * 11);
        return body;
    }

    /// <summary>Frames 1 to count, each with its <see cref="Body"/>, back to back.</summary>
    public static byte[] Sequence(int count, int bodyBytes)
    {
        using var stream = new MemoryStream();
        for (var id = 1; id <= count; id++) stream.Write(Frame(id, Body(id, bodyBytes)));
        return stream.ToArray();
    }
}
