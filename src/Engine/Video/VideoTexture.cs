using System.Numerics;

namespace Engine;

/// <summary>
/// A video's pictures as they are decoded: a brightness plane of the full size and two colour planes (blue and red
/// difference) of half the width and height, rounded up, one byte a sample, top row first, all three in one array.
/// The backend turns them into colour on the GPU; reading pixels here converts on the CPU, bottom row first as other
/// textures are read.
/// </summary>
public sealed class VideoTexture : Texture
{
    readonly RenderWorld world;
    byte[] planes;

    /// <summary>A texture over the given planes; the array is kept, not copied.</summary>
    public VideoTexture(int width, int height, byte[] planes, VideoColorSpace colorSpace, bool fullRange)
    {
        if (width < 1 || height < 1 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1 to {Texture2D.MaxSize}");
        if (planes.Length != PlaneBytes(width, height))
            throw new ArgumentException($"{planes.Length} bytes given for the planes of a {width}x{height} picture", nameof(planes));
        Width = width;
        Height = height;
        this.planes = planes;
        ColorSpace = colorSpace;
        FullRange = fullRange;
        world = RenderWorld.Current;
        world.AddVideoTexture(this);
    }

    /// <summary>The bytes of all three planes of a picture of that size.</summary>
    public static int PlaneBytes(int width, int height) => width * height + 2 * ((width + 1) / 2) * ((height + 1) / 2);

    public int ChromaWidth => (Width + 1) / 2;
    public int ChromaHeight => (Height + 1) / 2;

    public VideoColorSpace ColorSpace { get; }

    /// <summary>Samples span 0 to 255; otherwise brightness spans 16 to 235 and colour 16 to 240, as broadcast video has it.</summary>
    public bool FullRange { get; }

    /// <summary>The planes the backend uploads.</summary>
    internal byte[] Planes => planes;

    /// <summary>Takes over the planes of the next picture and hands back the old array, for reuse without a copy.</summary>
    internal byte[] ExchangePlanes(byte[] next)
    {
        if (next.Length != planes.Length) throw new ArgumentException($"{next.Length} bytes given for {Width}x{Height}", nameof(next));
        var old = planes;
        planes = next;
        MarkChanged();
        return old;
    }

    /// <summary>
    /// The rows that turn (brightness, blue difference, red difference, 1), each sample as a fraction of 255, into red,
    /// green and blue from 0 to 1; the backend's program multiplies by the same rows.
    /// </summary>
    public static (Vector4 Red, Vector4 Green, Vector4 Blue) ToRgb(VideoColorSpace space, bool fullRange)
    {
        var (kr, kb) = space == VideoColorSpace.Bt709 ? (0.2126f, 0.0722f) : (0.299f, 0.114f);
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
        var chroma = Width * Height + row / 2 * ChromaWidth + x / 2;
        var yuv = new Vector4(planes[row * Width + x], planes[chroma], planes[chroma + ChromaWidth * ChromaHeight], 255) / 255f;
        return new Color32(Channel(Vector4.Dot(yuv, r)), Channel(Vector4.Dot(yuv, g)), Channel(Vector4.Dot(yuv, b)), 255);
    }

    static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    protected override void OnDestroyed()
    {
        world.RemoveVideoTexture(this);
        base.OnDestroyed();
    }
}
