using StbImageWriteSharp;

namespace Engine.Tests.Content;

/// <summary>One-colour image files as content sources hold them.</summary>
public static class ImageFixture
{
    public static byte[] Png(int width, int height, Color32 c) =>
        new Texture2D(width, height, Enumerable.Repeat(c, width * height).ToArray()).EncodeToPNG();

    /// <summary>At full quality, so a flat colour comes back within a step or two.</summary>
    public static byte[] Jpeg(int width, int height, Color32 c) =>
        Written((w, s) => w.WriteJpg(Rgba(c, width * height), width, height, ColorComponents.RedGreenBlueAlpha, s, 100));

    public static byte[] Tga(int width, int height, Color32 c) =>
        Written((w, s) => w.WriteTga(Rgba(c, width * height), width, height, ColorComponents.RedGreenBlueAlpha, s));

    /// <summary>The bytes an image writer puts out.</summary>
    public static byte[] Written(Action<ImageWriter, Stream> write)
    {
        using var file = new MemoryStream();
        write(new ImageWriter(), file);
        return file.ToArray();
    }

    static byte[] Rgba(Color32 c, int count) => Enumerable.Repeat(new[] { c.R, c.G, c.B, c.A }, count).SelectMany(p => p).ToArray();
}
