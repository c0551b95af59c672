namespace Engine;

/// <summary>
/// A texture from pixels kept in memory, bottom row first (GetPixel(0, 0) is the lower-left corner).
/// The backend uploads them on first use and again after Apply.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>Larger images are refused: a corrupt header must not ask for gigabytes.</summary>
    public const int MaxSize = 16384;

    static Texture2D? white;

    readonly Color32[] pixels;

    public Texture2D(int width, int height)
        : this(width, height, new Color32[Math.Max(1, width) * Math.Max(1, height)]) { }

    /// <summary>A texture over the given pixels, bottom row first; the array is kept, not copied.</summary>
    public Texture2D(int width, int height, Color32[] pixels)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1 to {MaxSize}");
        if (pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels given for a {width}x{height} texture", nameof(pixels));
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <summary>A 1x1 white texture, drawn where a material has none.</summary>
    public static Texture2D WhiteTexture => white ??= new Texture2D(1, 1, [new Color32(255, 255, 255, 255)]) { Name = "WhiteTexture" };

    /// <summary>The pixels the backend uploads.</summary>
    internal Color32[] Pixels => pixels;

    /// <summary>Decodes a PNG, JPEG or TGA image; null (with an error line) when the bytes are not one.</summary>
    public static Texture2D? LoadImage(byte[]? data, string name = "")
    {
        if (data == null || data.Length == 0)
        {
            EngineLog.Error($"[Texture2D.LoadImage] no image data for '{name}'");
            return null;
        }
        if (!ImageCodec.TryDecode(data, out var width, out var height, out var decoded, out var error))
        {
            EngineLog.Error($"[Texture2D.LoadImage] '{name}' is not a readable image: {error}");
            return null;
        }
        return new Texture2D(width, height, decoded) { Name = name };
    }

    /// <summary>Levels the texture samples from: the backend builds the whole chain for trilinear filtering only.</summary>
    public int MipmapCount => FilterMode == FilterMode.Trilinear ? 1 + (int)Math.Log2(Math.Max(Width, Height)) : 1;

    /// <summary>The texture as a PNG file's bytes.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Width, Height, pixels);

    public Color32 GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Sets one pixel; seen on screen after Apply. Outside the texture it does nothing.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) pixels[y * Width + x] = color;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public bool SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length)
        {
            EngineLog.Error($"[Texture2D.SetPixels32] {colors.Length} pixels given for {Width}x{Height}");
            return false;
        }
        Array.Copy(colors, pixels, pixels.Length);
        return true;
    }

    /// <summary>Sends the changed pixels to the GPU on the next draw.</summary>
    public void Apply() => MarkChanged();
}
