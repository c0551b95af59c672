using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>
/// Reads PNG, JPEG and TGA images into 8-bit RGBA pixels and writes PNG, through the stb codecs. The codecs keep
/// the top row first; textures keep the bottom row first, so every image is flipped on the way in and out.
/// </summary>
internal static class ImageCodec
{
    /// <summary>Pixels come out bottom row first, as textures keep them.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out Color32[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        try
        {
            // The header alone first: a corrupt size must be refused before the decoder allocates for it.
            if (ImageInfo.FromStream(new MemoryStream(data, false)) is not { } info)
            {
                error = "not a PNG, JPEG or TGA image";
                return false;
            }
            if (info.Width < 1 || info.Height < 1 || info.Width > Texture2D.MaxSize || info.Height > Texture2D.MaxSize)
            {
                error = $"size {info.Width}x{info.Height}";
                return false;
            }
            var source = new EndWatchingStream(data);
            var image = ImageResult.FromStream(source, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (source.ReadPastEnd)
            {
                error = "the data ends before the image does";
                return false;
            }
            var decoded = new Color32[image.Width * image.Height];
            FlipRows(MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan()), decoded, image.Width, image.Height);
            (width, height, pixels, error) = (image.Width, image.Height, decoded, "");
            return true;
        }
        catch (Exception e)
        {
            // Whatever the decoder throws on broken data is a failed decode; its reasons may carry unprintable
            // chunk names read from that data.
            var reason = new string(e.Message.Where(c => !char.IsControl(c)).ToArray()).Trim();
            error = reason.Length > 0 ? reason : "corrupt image data";
            return false;
        }
    }

    /// <summary>Pixels bottom row first, as textures keep them; the same pixels always give the same bytes.</summary>
    public static byte[] EncodePng(int width, int height, Color32[] pixels)
    {
        var rows = new byte[pixels.Length * 4];
        FlipRows(pixels, MemoryMarshal.Cast<byte, Color32>(rows.AsSpan()), width, height);
        using var file = new MemoryStream();
        new ImageWriter().WritePng(rows, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        return file.ToArray();
    }

    static void FlipRows(ReadOnlySpan<Color32> from, Span<Color32> to, int width, int height)
    {
        for (var y = 0; y < height; y++) from.Slice((height - 1 - y) * width, width).CopyTo(to.Slice(y * width, width));
    }

    /// <summary>
    /// The decoders fill a cut-short JPEG or TGA with zeros and call it whole; a read that comes up short tells.
    /// </summary>
    sealed class EndWatchingStream(byte[] data) : MemoryStream(data, false)
    {
        public bool ReadPastEnd { get; private set; }

        public override int ReadByte()
        {
            var b = base.ReadByte();
            if (b < 0) ReadPastEnd = true;
            return b;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = base.Read(buffer, offset, count);
            if (n < count) ReadPastEnd = true;
            return n;
        }

        public override int Read(Span<byte> buffer)
        {
            var n = base.Read(buffer);
            if (n < buffer.Length) ReadPastEnd = true;
            return n;
        }
    }
}
