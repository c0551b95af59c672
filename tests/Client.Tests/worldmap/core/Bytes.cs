using System.Text;

namespace Client.Tests.WorldMap.Core;

/// <summary>Little-endian bytes written one field at a time by the test itself, so fixtures do not come from the code under test.</summary>
public sealed class Bytes
{
    readonly List<byte> bytes = new();

    public Bytes B(params byte[] b)
    {
        bytes.AddRange(b);
        return this;
    }

    public Bytes I(int v) => B(BitConverter.GetBytes(v));

    public Bytes U16(ushort v) => B(BitConverter.GetBytes(v));

    public Bytes F(params float[] v)
    {
        foreach (var f in v) B(BitConverter.GetBytes(f));
        return this;
    }

    /// <summary>A length byte and the UTF-8 bytes.</summary>
    public Bytes S(string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        return B((byte)utf8.Length).B(utf8);
    }

    public int Length => bytes.Count;

    public byte[] ToArray() => bytes.ToArray();

    /// <summary>The first n bytes.</summary>
    public byte[] Cut(int n) => bytes.Take(n).ToArray();
}
