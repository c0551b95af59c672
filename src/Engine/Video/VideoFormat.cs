namespace Engine;

/// <summary>
/// How a video's pictures are laid out and map to colour: a brightness plane (green for <see cref="VideoColorSpace.Rgb"/>)
/// of the full size and, unless grey, two colour planes (blue and red, or their differences) whose width and height
/// are divided by 2 to the power of the shifts, rounded up. Samples of more than 8 bits take two bytes, low byte first.
/// </summary>
public readonly record struct VideoFormat(int ChromaShiftX, int ChromaShiftY, int BitDepth, bool Grey, VideoColorSpace ColorSpace, bool FullRange)
{
    /// <summary>Planar 8-bit 4:2:0 of standard definition's matrix and broadcast range, what most clips are stored in.</summary>
    public static readonly VideoFormat Yuv420 = new(1, 1, 8, false, VideoColorSpace.Bt601, false);

    public int PlaneCount => Grey ? 1 : 3;

    public int BytesPerSample => BitDepth > 8 ? 2 : 1;

    /// <summary>Whether this form can be shown: shifts 0 to 2, 8 to 16 bits a sample.</summary>
    public bool IsValid => ChromaShiftX is >= 0 and <= 2 && ChromaShiftY is >= 0 and <= 2 && BitDepth is >= 8 and <= 16;

    public int PlaneWidth(int plane, int width) => plane == 0 ? width : (width + (1 << ChromaShiftX) - 1) >> ChromaShiftX;

    public int PlaneHeight(int plane, int height) => plane == 0 ? height : (height + (1 << ChromaShiftY) - 1) >> ChromaShiftY;

    /// <summary>The bytes of all planes of a picture of that size, rows packed without padding.</summary>
    public int PictureBytes(int width, int height)
    {
        var bytes = 0;
        for (var p = 0; p < PlaneCount; p++) bytes += PlaneWidth(p, width) * PlaneHeight(p, height) * BytesPerSample;
        return bytes;
    }
}
