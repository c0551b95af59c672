using System.Buffers.Binary;

/// <summary>
/// What one connection received and has not handed to the scripts yet: whole frames, oldest first, then the start
/// of the next one (an incomplete header or body). Frames are cut where the read bytes lie and their bodies handed
/// on from there, so a frame costs no copy and no record of its own. Whole frames outlive the connection that
/// brought them; the incomplete rest does not.
/// </summary>
internal sealed class ReceivedFrames
{
    /// <summary>Message id and body length, both signed 32-bit little-endian.</summary>
    public const int HeaderBytes = 8;

    byte[] bytes = new byte[2 * TcpClientEx.ReadBufferSize];
    // [start, whole): whole frames not yet taken; [whole, end): the incomplete rest.
    int start, whole, end;

    public bool HasFrame => whole > start;

    /// <summary>
    /// Appends read bytes and takes in the frames they complete. False at a body length below zero or beyond the
    /// cap (given back): that frame and what follows it are dropped, the whole frames before it stay.
    /// </summary>
    public bool Append(ReadOnlySpan<byte> read, int maxBodyLength, out int badLength)
    {
        if (bytes.Length - end < read.Length) MakeRoom(read.Length);
        read.CopyTo(bytes.AsSpan(end));
        end += read.Length;
        badLength = 0;
        while (end - whole >= HeaderBytes)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(whole + 4));
            if (length < 0 || length > maxBodyLength)
            {
                badLength = length;
                DropRest();
                return false;
            }
            if (end - whole - HeaderBytes < length) break;
            whole += HeaderBytes + length;
        }
        return true;
    }

    /// <summary>
    /// Takes the oldest whole frame off the front: its id and its body where it lies, valid until the next
    /// <see cref="Append"/>.
    /// </summary>
    public bool TryTake(out int id, out ArraySegment<byte> body)
    {
        if (whole == start)
        {
            (id, body) = (0, default);
            return false;
        }
        id = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(start));
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(start + 4));
        body = new ArraySegment<byte>(bytes, start + HeaderBytes, length);
        start += HeaderBytes + length;
        // All taken: the next read lands at the front again, so the buffer is seldom compacted.
        if (start == end) start = whole = end = 0;
        return true;
    }

    /// <summary>The incomplete rest goes with the connection that brought it.</summary>
    public void DropRest()
    {
        end = whole;
        if (start == end) start = whole = end = 0;
    }

    public void Clear() => start = whole = end = 0;

    /// <summary>Moves what waits to the front, and grows the buffer when that is not room enough.</summary>
    void MakeRoom(int needed)
    {
        var kept = end - start;
        var target = bytes.Length - kept < needed ? new byte[Math.Max(2 * bytes.Length, kept + needed)] : bytes;
        Buffer.BlockCopy(bytes, start, target, 0, kept);
        bytes = target;
        (whole, end) = (whole - start, kept);
        start = 0;
    }
}
