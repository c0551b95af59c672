namespace Engine;

/// <summary>
/// One decoded picture's planes, in the memory its decoder filled: each plane's bytes, top row first, and the bytes
/// from one row to the next. Whoever holds it last disposes it, which hands the memory back to the decoder; it is not
/// read after that.
/// </summary>
public abstract class VideoPicture : IDisposable
{
    public abstract ReadOnlySpan<byte> Plane(int index);

    public abstract int Stride(int index);

    /// <summary>Hands the memory back; more than once does nothing.</summary>
    public abstract void Dispose();

    /// <summary>Whether the planes hold a whole picture of that size and form; the checks a texture makes before it keeps one.</summary>
    public bool Fits(int width, int height, VideoFormat format)
    {
        for (var p = 0; p < format.PlaneCount; p++)
        {
            int rows = format.PlaneHeight(p, height), rowBytes = format.PlaneWidth(p, width) * format.BytesPerSample, stride = Stride(p);
            if (stride < rowBytes || Plane(p).Length < (long)stride * (rows - 1) + rowBytes) return false;
        }
        return true;
    }
}
