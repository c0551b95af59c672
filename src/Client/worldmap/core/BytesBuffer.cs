using System.Numerics;
using System.Text;
using Engine;

/// <summary>
/// A little-endian byte buffer that is either a writer (made empty) or a reader over given bytes, fixed when made.
/// Reads past the end throw; the map serializers catch that and report the file as damaged.
/// </summary>
public sealed class BytesBuffer
{
    const byte IsZeroX = 1, IsOneX = 2, IsZeroY = 4, IsOneY = 8, IsZeroZ = 16, IsOneZ = 32;

    MemoryStream? mStream;
    BinaryWriter? mWriter;
    BinaryReader? mReader;

    /// <summary>An empty writer.</summary>
    public BytesBuffer()
    {
        mStream = new MemoryStream();
        mWriter = new BinaryWriter(mStream, Encoding.UTF8, true);
    }

    /// <summary>A reader over the bytes from their start; null bytes give an empty writer.</summary>
    public BytesBuffer(byte[]? data)
    {
        if (data == null)
        {
            mStream = new MemoryStream();
            mWriter = new BinaryWriter(mStream, Encoding.UTF8, true);
            return;
        }
        mStream = new MemoryStream(data, false);
        mReader = new BinaryReader(mStream, Encoding.UTF8, true);
    }

    /// <summary>Bytes not yet read; a reader checks stored counts against it before it allocates for them.</summary>
    public long Remaining => mReader == null || mStream == null ? 0 : mStream.Length - mStream.Position;

    BinaryWriter Writer => mWriter ?? throw new InvalidOperationException("the buffer is a reader or closed");
    BinaryReader Reader => mReader ?? throw new InvalidOperationException("the buffer is a writer or closed");

    public void WriteBool(bool v) => Writer.Write((byte)(v ? 1 : 0));
    public bool ReadBool() => Reader.ReadByte() != 0;

    public void WriteByte(byte v) => Writer.Write(v);
    public byte ReadByte() => Reader.ReadByte();

    public void WriteShort(short v) => Writer.Write(v);
    public short ReadShort() => Reader.ReadInt16();

    public void WriteUShort(ushort v) => Writer.Write(v);
    public ushort ReadUShort() => Reader.ReadUInt16();

    public void WriteInt(int v) => Writer.Write(v);
    public int ReadInt() => Reader.ReadInt32();

    public void WriteUInt(uint v) => Writer.Write(v);
    public uint ReadUInt() => Reader.ReadUInt32();

    public void WriteLong(long v) => Writer.Write(v);
    public long ReadLong() => Reader.ReadInt64();

    public void WriteULong(ulong v) => Writer.Write(v);
    public ulong ReadULong() => Reader.ReadUInt64();

    public void WriteFloat(float v) => Writer.Write(v);
    public float ReadFloat() => Reader.ReadSingle();

    /// <summary>A signed 32-bit count, then the bytes; null writes a count of 0.</summary>
    public void WriteBytes(byte[]? v)
    {
        Writer.Write(v?.Length ?? 0);
        if (v != null) Writer.Write(v);
    }

    /// <summary>A run the data ends inside gives the bytes that remain.</summary>
    public byte[] ReadBytes()
    {
        var count = Reader.ReadInt32();
        if (count < 0) throw new InvalidDataException($"byte run length {count} is negative");
        return Reader.ReadBytes(count);
    }

    /// <summary>One length byte, then UTF-8; null and empty both write a single 0. Longer than 255 bytes is refused.</summary>
    public void WriteMiniString(string? v)
    {
        if (string.IsNullOrEmpty(v))
        {
            Writer.Write((byte)0);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(v);
        if (bytes.Length > byte.MaxValue)
            throw new ArgumentException($"a short string holds at most 255 UTF-8 bytes, '{v[..Math.Min(v.Length, 32)]}...' has {bytes.Length}", nameof(v));
        Writer.Write((byte)bytes.Length);
        Writer.Write(bytes);
    }

    /// <summary>Never null: a length of 0 reads as the empty string.</summary>
    public string ReadMiniString()
    {
        var length = Reader.ReadByte();
        if (length > Remaining) throw new EndOfStreamException($"a short string of {length} bytes with {Remaining} bytes left");
        return length == 0 ? "" : Encoding.UTF8.GetString(Reader.ReadBytes(length));
    }

    /// <summary>Three floats; with <paramref name="compress01"/>, a flag byte that carries 0 and 1 components, then the others.</summary>
    public void WriteVector3(Vector3 v, bool compress01)
    {
        if (!compress01)
        {
            Writer.Write(v.X);
            Writer.Write(v.Y);
            Writer.Write(v.Z);
            return;
        }
        var flags = (byte)(Flag(v.X, IsZeroX, IsOneX) | Flag(v.Y, IsZeroY, IsOneY) | Flag(v.Z, IsZeroZ, IsOneZ));
        Writer.Write(flags);
        if ((flags & (IsZeroX | IsOneX)) == 0) Writer.Write(v.X);
        if ((flags & (IsZeroY | IsOneY)) == 0) Writer.Write(v.Y);
        if ((flags & (IsZeroZ | IsOneZ)) == 0) Writer.Write(v.Z);
    }

    static int Flag(float v, byte isZero, byte isOne) =>
        MathX.Approximately(v, 0f) ? isZero : MathX.Approximately(v, 1f) ? isOne : 0;

    public Vector3 ReadVector3(bool compress01)
    {
        if (!compress01) return new Vector3(Reader.ReadSingle(), Reader.ReadSingle(), Reader.ReadSingle());
        var flags = Reader.ReadByte();
        var x = Component(flags, IsZeroX, IsOneX);
        var y = Component(flags, IsZeroY, IsOneY);
        var z = Component(flags, IsZeroZ, IsOneZ);
        return new Vector3(x, y, z);
    }

    float Component(byte flags, byte isZero, byte isOne) =>
        (flags & isZero) != 0 ? 0f : (flags & isOne) != 0 ? 1f : Reader.ReadSingle();

    /// <summary>Red, green and blue; alpha is not stored.</summary>
    public void WriteColor(Color c)
    {
        Writer.Write(c.R);
        Writer.Write(c.G);
        Writer.Write(c.B);
    }

    public Color ReadColor() => new(Reader.ReadSingle(), Reader.ReadSingle(), Reader.ReadSingle(), 1f);

    public void WriteRect(Rect r)
    {
        Writer.Write(r.X);
        Writer.Write(r.Y);
        Writer.Write(r.Width);
        Writer.Write(r.Height);
    }

    public Rect ReadRect() => new(Reader.ReadSingle(), Reader.ReadSingle(), Reader.ReadSingle(), Reader.ReadSingle());

    /// <summary>Everything written so far, as a new array.</summary>
    public byte[] ToBytes()
    {
        Writer.Flush();
        return mStream!.ToArray();
    }

    public void Close()
    {
        mWriter?.Dispose();
        mReader?.Dispose();
        mStream?.Dispose();
        mWriter = null;
        mReader = null;
        mStream = null;
    }
}
