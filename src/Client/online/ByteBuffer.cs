using System.Buffers.Binary;
using System.Text;
using Lua;

namespace ScriptFramework;

/// <summary>
/// The scripts' builder and reader of binary messages: made for writing (empty, growing) or for reading (over a
/// copy of a body), never both. Integers are little-endian, floats and doubles big-endian with their bit patterns
/// kept; texts are UTF-8. Misuse throws, which the binding raises in the calling script.
/// </summary>
[ScriptVisible]
public sealed class ByteBuffer
{
    // Invalid bytes and unpaired surrogates become U+FFFD instead of failing.
    static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    MemoryStream? stream;
    BinaryWriter? writer;
    BinaryReader? reader;

    /// <summary>A buffer to write into.</summary>
    public ByteBuffer()
    {
        stream = new MemoryStream();
        writer = new BinaryWriter(stream);
    }

    /// <summary>A buffer that reads a copy of the bytes; nil gives a buffer to write into.</summary>
    public ByteBuffer(byte[]? data)
    {
        if (data == null)
        {
            stream = new MemoryStream();
            writer = new BinaryWriter(stream);
            return;
        }
        stream = new MemoryStream((byte[])data.Clone(), writable: false);
        reader = new BinaryReader(stream);
    }

    public void WriteByte(int v) => Writer(nameof(WriteByte)).Write((byte)v);

    /// <summary>Unsigned 16-bit: -1 and 65535 both write FF FF.</summary>
    public void WriteShort(int v) => Writer(nameof(WriteShort)).Write((ushort)v);

    /// <summary>Scripts pass unsigned ids too: the low 32 bits are written.</summary>
    public void WriteInt(long v) => Writer(nameof(WriteInt)).Write((int)v);

    public void WriteLong(long v) => Writer(nameof(WriteLong)).Write(v);

    public void WriteFloat(float v) => Writer(nameof(WriteFloat)).Write(BinaryPrimitives.ReverseEndianness(BitConverter.SingleToInt32Bits(v)));

    public void WriteDouble(double v) => Writer(nameof(WriteDouble)).Write(BinaryPrimitives.ReverseEndianness(BitConverter.DoubleToInt64Bits(v)));

    /// <summary>A 32-bit length, then the UTF-8 bytes (the server reads a wider prefix than it sends).</summary>
    public void WriteString(string v)
    {
        var w = Writer(nameof(WriteString));
        var bytes = Utf8.GetBytes(v ?? "");
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    /// <summary>The UTF-8 bytes with no length.</summary>
    public void WriteStringPure(string v) => Writer(nameof(WriteStringPure)).Write(Utf8.GetBytes(v ?? ""));

    public void WriteBytes(byte[] v) => WriteLengthAndBytes(nameof(WriteBytes), v);

    public void WriteBuffer(byte[] v) => WriteLengthAndBytes(nameof(WriteBuffer), v);

    public byte ReadByte() => Fixed(nameof(ReadByte), 1).ReadByte();

    /// <summary>Unsigned: FF FF reads 65535.</summary>
    public ushort ReadShort() => Fixed(nameof(ReadShort), 2).ReadUInt16();

    public int ReadInt() => Fixed(nameof(ReadInt), 4).ReadInt32();

    public long ReadLong() => Fixed(nameof(ReadLong), 8).ReadInt64();

    public float ReadFloat() => BitConverter.Int32BitsToSingle(BinaryPrimitives.ReverseEndianness(Fixed(nameof(ReadFloat), 4).ReadInt32()));

    public double ReadDouble() => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReverseEndianness(Fixed(nameof(ReadDouble), 8).ReadInt64()));

    /// <summary>A 16-bit length, then that many bytes as UTF-8, or as many as are left.</summary>
    public string ReadString()
    {
        var length = Fixed(nameof(ReadString), 2).ReadUInt16();
        return Utf8.GetString(TakeUpTo(length));
    }

    /// <summary>A 32-bit length, then that many bytes, or as many as are left.</summary>
    public byte[] ReadBytes() => ReadLengthAndBytes(nameof(ReadBytes));

    /// <summary>The same as <see cref="ReadBytes"/>: byte arrays reach the scripts as byte strings.</summary>
    public byte[] ReadBuffer() => ReadLengthAndBytes(nameof(ReadBuffer));

    /// <summary>A copy of everything written so far; later writes extend the buffer.</summary>
    public byte[] ToBytes()
    {
        Writer(nameof(ToBytes)).Flush();
        return stream!.ToArray();
    }

    public void Flush() => Writer(nameof(Flush)).Flush();

    /// <summary>Ends the buffer: any later call is an error.</summary>
    public void Close()
    {
        if (stream == null) throw Closed(nameof(Close));
        writer?.Dispose();
        reader?.Dispose();
        stream.Dispose();
        writer = null;
        reader = null;
        stream = null;
    }

    /// <summary>True while the buffer can still hand over what was written.</summary>
    internal bool IsWritable => writer != null;

    void WriteLengthAndBytes(string operation, byte[] v)
    {
        var w = Writer(operation);
        if (v == null) throw new ArgumentNullException(nameof(v), $"[ByteBuffer.{operation}] needs a byte string");
        w.Write(v.Length);
        w.Write(v);
    }

    byte[] ReadLengthAndBytes(string operation)
    {
        var length = Fixed(operation, 4).ReadInt32();
        if (length < 0) throw new InvalidDataException($"[ByteBuffer.{operation}] negative length {length}");
        return TakeUpTo(length);
    }

    byte[] TakeUpTo(int length) => reader!.ReadBytes((int)Math.Min(length, stream!.Length - stream.Position));

    BinaryWriter Writer(string operation)
    {
        if (stream == null) throw Closed(operation);
        return writer ?? throw new InvalidOperationException($"[ByteBuffer.{operation}] the buffer was made for reading");
    }

    BinaryReader Fixed(string operation, int size)
    {
        if (stream == null) throw Closed(operation);
        if (reader == null) throw new InvalidOperationException($"[ByteBuffer.{operation}] the buffer was made for writing");
        var left = stream.Length - stream.Position;
        if (left < size) throw new EndOfStreamException($"[ByteBuffer.{operation}] needs {size} bytes, {left} left");
        return reader;
    }

    static ObjectDisposedException Closed(string operation) => new(nameof(ByteBuffer), $"[ByteBuffer.{operation}] the buffer was closed");
}
