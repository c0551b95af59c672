namespace Engine;

/// <summary>
/// A picture whose planes lie one after another in one array, rows without padding, as a decoder that writes to a
/// stream hands them over. Disposing gives the array to the release step (to be filled again), once.
/// </summary>
public sealed class PackedVideoPicture : VideoPicture
{
    readonly int[] starts, strides;
    Action<byte[]>? release;

    public PackedVideoPicture(int width, int height, VideoFormat format, byte[] bytes, Action<byte[]>? release = null)
    {
        if (bytes.Length != format.PictureBytes(width, height))
            throw new ArgumentException($"{bytes.Length} bytes given for the planes of a {width}x{height} picture", nameof(bytes));
        Bytes = bytes;
        this.release = release;
        starts = new int[format.PlaneCount + 1];
        strides = new int[format.PlaneCount];
        for (var p = 0; p < format.PlaneCount; p++)
        {
            strides[p] = format.PlaneWidth(p, width) * format.BytesPerSample;
            starts[p + 1] = starts[p] + strides[p] * format.PlaneHeight(p, height);
        }
    }

    public byte[] Bytes { get; }

    public override ReadOnlySpan<byte> Plane(int index) => Bytes.AsSpan(starts[index], starts[index + 1] - starts[index]);

    public override int Stride(int index) => strides[index];

    public override void Dispose() => Interlocked.Exchange(ref release, null)?.Invoke(Bytes);
}
