using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>Where one zip entry's data lies and how it is stored, as the central directory records it.</summary>
internal readonly record struct ZipEntryPlace(long HeaderOffset, long StoredLength, long Length, ushort Method, ushort Flags)
{
    const uint LocalHeaderSignature = 0x04034b50;
    const int LocalHeaderLength = 30;
    const ushort Stored = 0, Deflated = 8;
    const ushort Encrypted = 1;

    /// <summary>
    /// Fills the span, which is as long as the entry, with its bytes: copied when stored, inflated when deflated.
    /// A local header that does not match, data that ends early or a method the reader does not know is damage.
    /// </summary>
    public void Read(BundleBytes bytes, Span<byte> into)
    {
        if ((Flags & Encrypted) != 0) throw new BundleFormatException("the entry is encrypted");
        Span<byte> header = stackalloc byte[LocalHeaderLength];
        bytes.Read(HeaderOffset, header);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeaderSignature) throw new BundleFormatException("the entry's local header is damaged");
        var data = HeaderOffset + LocalHeaderLength + BinaryPrimitives.ReadUInt16LittleEndian(header[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        switch (Method)
        {
            case Stored:
                if (StoredLength != Length) throw new BundleFormatException($"the stored entry keeps {StoredLength} bytes for {Length}");
                bytes.Read(data, into);
                break;
            case Deflated:
                using (var inflate = new DeflateStream(bytes.Open(data, StoredLength), CompressionMode.Decompress))
                    inflate.ReadExactly(into);
                break;
            default:
                throw new BundleFormatException($"the entry is compressed with method {Method}, which the reader does not know");
        }
    }
}
