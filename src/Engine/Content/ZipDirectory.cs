/*
 * Indexes a zip archive's entries so that a bundle can look them up by name without decoding every
 * name to a string. Read locates the directory through FindEnd, checks its claimed size and count,
 * rents the buffers, and lets ReadHeaders walk the headers once to record each entry's place and
 * enter its name in a hash table. Find then encodes the wanted name as UTF-8 and probes that
 * table, comparing raw bytes in the directory buffer. The index it returns is what Place takes.
 * All of this works only until Dispose hands the buffers back.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// A zip archive's central directory, read once while a bundle opens: every entry's name is checked to stay inside
/// the archive, and an entry is found by name (the first of a repeated name, as zip readers take it). Its buffers are
/// rented and go back when it is disposed; what the bundle keeps of an entry is its <see cref="ZipEntryPlace"/>.
/// </summary>
internal sealed class ZipDirectory : IDisposable
{
    const uint EndSignature = 0x06054b50, Zip64EndSignature = 0x06064b50, Zip64LocatorSignature = 0x07064b50, HeaderSignature = 0x02014b50;
    /// <summary>
    /// Lengths of the fixed parts only; a name, extra field or comment follows them.
    /// </summary>
    const int EndLength = 22, Zip64LocatorLength = 20, Zip64EndLength = 56, HeaderLength = 46;
    const ushort Zip64Extra = 1;
    /// <summary>
    /// The comment's length is a 16-bit field, which bounds how far back the end record can lie.
    /// </summary>
    const int LongestComment = ushort.MaxValue;

    /// <summary>
    /// The four arrays are rented and may be longer than asked for, with old content past the used
    /// part. Bounds therefore come from Count, the directory size and the slot mask, not from an
    /// array's Length.
    /// </summary>
    readonly byte[] directory;
    /// <summary>
    /// Where each entry's header starts within the directory buffer.
    /// </summary>
    readonly int[] headers;
    readonly ZipEntryPlace[] places;
    /// <summary>
    /// An open-addressing hash table: 0 marks a free slot, any other value is an entry index plus
    /// one.
    /// </summary>
    readonly int[] slots;

    ZipDirectory(byte[] directory, int[] headers, ZipEntryPlace[] places, int[] slots, int count)
    {
        this.directory = directory;
        this.headers = headers;
        this.places = places;
        this.slots = slots;
        Count = count;
    }

    public int Count { get; }

    /// <summary>
    /// The index must be from 0 to Count - 1, as Find returns it.
    /// </summary>
    public ZipEntryPlace Place(int index) => places[index];

    /// <summary>Reads and checks the directory; a damaged or unsafe archive throws <see cref="BundleFormatException"/>.</summary>
    public static ZipDirectory Read(BundleBytes bytes)
    {
        var (count, size, offset) = FindEnd(bytes);
        // Size is compared first, so the subtraction cannot go below zero, and no sum of offset
        // and size is formed that could overflow.
        if (size > Array.MaxLength || size > bytes.Length || offset > bytes.Length - size) throw new BundleFormatException($"the central directory claims {size} bytes at {offset}, past the end");
        // Each entry takes at least 46 bytes, so a directory of 920 bytes can hold at most 20.
        // This bounds the rentals below before a false count can make them huge.
        if (count > size / HeaderLength) throw new BundleFormatException($"the central directory claims {count} entries in {size} bytes");
        var directory = ArrayPool<byte>.Shared.Rent((int)size);
        var headers = ArrayPool<int>.Shared.Rent((int)count);
        var places = ArrayPool<ZipEntryPlace>.Shared.Rent((int)count);
        var slots = ArrayPool<int>.Shared.Rent(AssetBundle.SlotCount((int)count));
        var read = new ZipDirectory(directory, headers, places, slots, (int)count);
        try
        {
            bytes.Read(offset, directory.AsSpan(0, (int)size));
            read.ReadHeaders((int)size);
            return read;
        }
        catch
        {
            // The instance already owns the rented buffers, so any failure while filling them must
            // return them; on success that duty passes to the caller.
            read.Dispose();
            throw;
        }
    }

    /// <summary>The index of the entry of that name, or -1.</summary>
    public int Find(ReadOnlySpan<char> name)
    {
        var longest = Encoding.UTF8.GetMaxByteCount(name.Length);
        byte[]? rented = null;
        // The worst case is three bytes for each char plus three, so names up to 169 chars (510
        // bytes) use the stack and longer ones a rented buffer.
        var utf8 = longest <= 512 ? stackalloc byte[longest] : (rented = ArrayPool<byte>.Shared.Rent(longest));
        try
        {
            return Find(utf8[..Encoding.UTF8.GetBytes(name, utf8)]);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    int Find(ReadOnlySpan<byte> name)
    {
        // Masking works as a remainder only if the slot count is a power of two, and the probe
        // ends only if some slot stays free. ReadHeaders must use the same mask.
        var mask = AssetBundle.SlotCount(Count) - 1;
        for (var slot = Hash(name) & mask; slots[slot] != 0; slot = (slot + 1) & mask)
            if (Name(slots[slot] - 1).SequenceEqual(name)) return slots[slot] - 1;
        return -1;
    }

    /// <summary>
    /// Reads the name's length from the header at offset 28 and slices the name in place, so
    /// headers[index] must be set first and the span must not outlive Dispose.
    /// </summary>
    ReadOnlySpan<byte> Name(int index) =>
        directory.AsSpan(headers[index] + HeaderLength, BinaryPrimitives.ReadUInt16LittleEndian(directory.AsSpan(headers[index] + 28)));

    void ReadHeaders(int size)
    {
        var mask = AssetBundle.SlotCount(Count) - 1;
        // A rented array can hold old values, which would pass for taken slots.
        slots.AsSpan(0, mask + 1).Clear();
        var at = 0;
        for (var i = 0; i < Count; i++)
        {
            // Checked against size and not the buffer's length, since bytes past size are not part
            // of the directory.
            if (at > size - HeaderLength || BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(at)) != HeaderSignature)
                throw new BundleFormatException($"the central directory holds fewer than its {Count} entries");
            var header = directory.AsSpan(at, HeaderLength);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]), extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[30..]);
            var next = at + HeaderLength + nameLength + extraLength + BinaryPrimitives.ReadUInt16LittleEndian(header[32..]);
            // Must come before the slices below, which rely on the name and extra field lying
            // inside the directory.
            if (next > size) throw new BundleFormatException($"entry {i} of the central directory runs past its end");
            headers[i] = at;
            places[i] = Place(header, directory.AsSpan(at + HeaderLength + nameLength, extraLength));
            CheckName(directory.AsSpan(at + HeaderLength, nameLength));

            var name = Name(i);
            var slot = Hash(name) & mask;
            while (slots[slot] != 0 && !Name(slots[slot] - 1).SequenceEqual(name)) slot = (slot + 1) & mask;
            // The loop stops at a free slot or at the same name. A repeated name leaves the slot
            // alone, so Find returns the first entry, though the later one still has its index and
            // place.
            if (slots[slot] == 0) slots[slot] = i + 1;
            at = next;
        }
    }

    static void CheckName(ReadOnlySpan<byte> utf8)
    {
        char[]? rented = null;
        // UTF-8 never decodes to more chars than it has bytes, so the byte length is always enough
        // room.
        var chars = utf8.Length <= 256 ? stackalloc char[utf8.Length] : (rented = ArrayPool<char>.Shared.Rent(utf8.Length));
        try
        {
            var name = chars[..Encoding.UTF8.GetChars(utf8, chars)];
            if (!AssetBundle.IsSafeEntryName(name)) throw new BundleFormatException($"entry name '{name}' points outside the bundle");
        }
        finally
        {
            if (rented != null) ArrayPool<char>.Shared.Return(rented);
        }
    }

    /// <summary>The entry's place; sizes and offsets too large for their fields come from its zip64 extra field.</summary>
    static ZipEntryPlace Place(ReadOnlySpan<byte> header, ReadOnlySpan<byte> extra)
    {
        long length = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
        long stored = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
        long offset = BinaryPrimitives.ReadUInt32LittleEndian(header[42..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(header[34..]) != 0) throw new BundleFormatException("the archive spans more than one disk");
        if (length == uint.MaxValue || stored == uint.MaxValue || offset == uint.MaxValue)
        {
            // The extra field holds only the values whose 32-bit field is full, in the order
            // length, stored length, offset. If only the offset is full, its value comes first, so
            // the three reads must keep this order.
            var wide = Zip64Field(extra);
            if (length == uint.MaxValue) length = Next(ref wide);
            if (stored == uint.MaxValue) stored = Next(ref wide);
            if (offset == uint.MaxValue) offset = Next(ref wide);
        }
        return new ZipEntryPlace(offset, stored, length, BinaryPrimitives.ReadUInt16LittleEndian(header[10..]), BinaryPrimitives.ReadUInt16LittleEndian(header[8..]));
    }

    static ReadOnlySpan<byte> Zip64Field(ReadOnlySpan<byte> extra)
    {
        // Each block is a 2-byte id, a 2-byte length and its data, so a block with 5 data bytes
        // advances the walk by 9. A block that claims more than is left ends the search.
        while (extra.Length >= 4)
        {
            var id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            var length = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            if (length > extra.Length - 4) break;
            if (id == Zip64Extra) return extra.Slice(4, length);
            extra = extra[(4 + length)..];
        }
        throw new BundleFormatException("an entry's zip64 sizes are missing");
    }

    static long Next(ref ReadOnlySpan<byte> wide)
    {
        if (wide.Length < 8) throw new BundleFormatException("an entry's zip64 sizes are cut short");
        var value = BinaryPrimitives.ReadUInt64LittleEndian(wide);
        // Moves the caller's span past the value, so the next call reads the following one.
        wide = wide[8..];
        return value > long.MaxValue ? throw new BundleFormatException("an entry's zip64 size is out of range") : (long)value;
    }

    /// <summary>The end record, searched back from the end past a comment: the entry count, the directory's size and offset.</summary>
    static (long count, long size, long offset) FindEnd(BundleBytes bytes)
    {
        // The zip64 locator sits directly before the end record, so its 20 bytes are added to keep
        // it in the buffer even behind the longest comment: 65,577 bytes at most.
        var tail = (int)Math.Min(bytes.Length, EndLength + LongestComment + Zip64LocatorLength);
        var buffer = ArrayPool<byte>.Shared.Rent(tail);
        try
        {
            var span = buffer.AsSpan(0, tail);
            bytes.Read(bytes.Length - tail, span);
            // Negative when the file is shorter than an end record, which skips the search and
            // reports the record as missing.
            var end = tail - EndLength;
            while (end >= 0 && BinaryPrimitives.ReadUInt32LittleEndian(span[end..]) != EndSignature) end--;
            if (end < 0) throw new BundleFormatException("End of Central Directory record could not be found");
            var record = span.Slice(end, EndLength);
            if (BinaryPrimitives.ReadUInt16LittleEndian(record[4..]) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(record[6..]) != 0)
                throw new BundleFormatException("the archive spans more than one disk");
            long count = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
            long offset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
            // A full field means the real value may be in the zip64 end record.
            if (count != ushort.MaxValue && size != uint.MaxValue && offset != uint.MaxValue) return (count, size, offset);
            // Without a locator the full values are taken literally, as with exactly 65,535
            // entries.
            if (end < Zip64LocatorLength || BinaryPrimitives.ReadUInt32LittleEndian(span[(end - Zip64LocatorLength)..]) != Zip64LocatorSignature)
                return (count, size, offset);
            Span<byte> wide = stackalloc byte[Zip64EndLength];
            // The locator keeps the zip64 end record's offset at byte 8; capping it stops the cast
            // from turning negative.
            bytes.Read((long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(span[(end - Zip64LocatorLength + 8)..]), long.MaxValue), wide);
            if (BinaryPrimitives.ReadUInt32LittleEndian(wide) != Zip64EndSignature) throw new BundleFormatException("the zip64 end record is damaged");
            // Count and size become array lengths, so they must fit an int; the offset may be any
            // non-negative long.
            return (Wide(wide[32..], int.MaxValue), Wide(wide[40..], int.MaxValue), Wide(wide[48..], long.MaxValue));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static long Wide(ReadOnlySpan<byte> field, long largest)
    {
        var value = BinaryPrimitives.ReadUInt64LittleEndian(field);
        // Compared while still unsigned, because a value above the long range would turn negative
        // in the cast and pass as small.
        return value > (ulong)largest ? throw new BundleFormatException($"the zip64 end record claims {value}, more than a bundle holds") : (long)value;
    }

    /// <summary>
    /// HashCode is seeded anew in each process, so slot positions hold only for this run and must
    /// not be stored.
    /// </summary>
    static int Hash(ReadOnlySpan<byte> name)
    {
        var hash = new HashCode();
        hash.AddBytes(name);
        return hash.ToHashCode() & int.MaxValue;
    }

    /// <summary>
    /// Call it once, since a pool must not receive the same array twice. Places already handed out
    /// are copies and stay valid.
    /// </summary>
    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(directory);
        ArrayPool<int>.Shared.Return(headers);
        ArrayPool<ZipEntryPlace>.Shared.Return(places);
        ArrayPool<int>.Shared.Return(slots);
    }
}
