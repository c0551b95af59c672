using System.Numerics;

namespace Engine;

/// <summary>
/// A video's pictures as they are decoded, planes in the decoder's own memory laid out as the <see cref="VideoFormat"/>
/// says. The backend uploads the planes and makes colour of them on the GPU; reading pixels here converts on the CPU,
/// bottom row first as other textures are read. The texture holds its picture until the next one comes or it is
/// destroyed, and then disposes it.
/// </summary>
public sealed class VideoTexture : Texture
{
    readonly RenderWorld world;
    VideoPicture picture;

    /// <summary>A texture showing the given picture, which it takes over.</summary>
    public VideoTexture(int width, int height, VideoFormat format, VideoPicture picture)
    {
        if (width < 1 || height < 1 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1 to {Texture2D.MaxSize}");
        if (!format.IsValid) throw new ArgumentException($"no video texture has the form {format}", nameof(format));
        Width = width;
        Height = height;
        Format = format;
        this.picture = Checked(picture);
        world = RenderWorld.Current;
        world.AddVideoTexture(this);
    }

    public VideoFormat Format { get; }

    public VideoColorSpace ColorSpace => Format.ColorSpace;

    /// <summary>Samples span their whole range; otherwise brightness spans 16 to 235 and colour 16 to 240 (in 8-bit steps), as broadcast video has it.</summary>
    public bool FullRange => Format.FullRange;

    /// <summary>The planes the backend uploads.</summary>
    internal VideoPicture Picture => picture;

    /// <summary>Shows the next picture of the same size and form and disposes the one before.</summary>
    internal void ExchangePicture(VideoPicture next)
    {
        var old = picture;
        picture = Checked(next);
        MarkChanged();
        if (!ReferenceEquals(old, next)) old.Dispose();
    }

    VideoPicture Checked(VideoPicture next)
    {
        if (next.Fits(Width, Height, Format)) return next;
        next.Dispose();
        throw new ArgumentException($"the picture's planes do not hold a {Width}x{Height} picture of {Format}", nameof(next));
    }

    /// <summary>
    /// The rows that turn (brightness, blue difference, red difference, 1), each sample in 8-bit steps as a fraction of
    /// 255, into red, green and blue from 0 to 1; the backend's program multiplies by the same rows. For planes that
    /// are green, blue and red already, the rows only put them in order.
    /// </summary>
    public static (Vector4 Red, Vector4 Green, Vector4 Blue) ToRgb(VideoColorSpace space, bool fullRange)
    {
        if (space == VideoColorSpace.Rgb) return (new Vector4(0, 0, 1, 0), new Vector4(1, 0, 0, 0), new Vector4(0, 1, 0, 0));
        var (kr, kb) = space switch
        {
            VideoColorSpace.Bt709 => (0.2126f, 0.0722f),
            VideoColorSpace.Fcc => (0.30f, 0.11f),
            VideoColorSpace.Smpte240m => (0.212f, 0.087f),
            VideoColorSpace.Bt2020 => (0.2627f, 0.0593f),
            _ => (0.299f, 0.114f),
        };
        var kg = 1 - kr - kb;
        float yScale = fullRange ? 1 : 255f / 219, yOffset = fullRange ? 0 : 16f / 255;
        float cScale = fullRange ? 1 : 255f / 224, centre = 128f / 255;
        float rv = 2 * (1 - kr) * cScale, bu = 2 * (1 - kb) * cScale;
        float gu = 2 * kb * (1 - kb) / kg * cScale, gv = 2 * kr * (1 - kr) / kg * cScale;
        var black = -yScale * yOffset;
        return (new Vector4(yScale, 0, rv, black - rv * centre),
            new Vector4(yScale, -gu, -gv, black + (gu + gv) * centre),
            new Vector4(yScale, bu, 0, black - bu * centre));
    }

    /// <summary>The colour at a pixel, (0, 0) the lower-left corner; the colour planes are read at the nearest sample.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var (r, g, b) = ToRgb(ColorSpace, FullRange);
        return Convert(Math.Clamp(x, 0, Width - 1), Height - 1 - Math.Clamp(y, 0, Height - 1), r, g, b);
    }

    public Color32[] GetPixels32()
    {
        var (r, g, b) = ToRgb(ColorSpace, FullRange);
        var pixels = new Color32[Width * Height];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            pixels[y * Width + x] = Convert(x, Height - 1 - y, r, g, b);
        return pixels;
    }

    Color32 Convert(int x, int row, Vector4 r, Vector4 g, Vector4 b)
    {
        // Grey pictures have colour differences of none, the middle of the range.
        var yuv = Format.Grey
            ? new Vector4(Sample(0, x, row), 128, 128, 255) / 255f
            : new Vector4(Sample(0, x, row), Sample(1, x >> Format.ChromaShiftX, row >> Format.ChromaShiftY),
                Sample(2, x >> Format.ChromaShiftX, row >> Format.ChromaShiftY), 255) / 255f;
        return new Color32(Channel(Vector4.Dot(yuv, r)), Channel(Vector4.Dot(yuv, g)), Channel(Vector4.Dot(yuv, b)), 255);
    }

    /// <summary>A sample in 8-bit steps: deeper samples are scaled down by their extra bits, as the ranges are defined.</summary>
    float Sample(int plane, int x, int row)
    {
        var bytes = picture.Plane(plane).Slice(row * picture.Stride(plane));
        return Format.BytesPerSample == 1 ? bytes[x] : (bytes[2 * x] | bytes[2 * x + 1] << 8) / (float)(1 << (Format.BitDepth - 8));
    }

    static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    protected override void OnDestroyed()
    {
        world.RemoveVideoTexture(this);
        picture.Dispose();
        base.OnDestroyed();
    }
}
