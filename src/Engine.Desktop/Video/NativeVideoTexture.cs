using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU side of a video texture: its planes as single-channel textures of 8 or 16 bits, uploaded straight from the
/// decoder's memory row by row as the decoder laid it out when a new picture comes, and the colour picture the drawer
/// makes of them before the frame draws, which is what gets sampled. Raylib has neither 16-bit single-channel textures
/// nor a row length for uploads, so the planes go through OpenGL's own calls, on the context Raylib made current.
/// </summary>
internal sealed unsafe class NativeVideoTexture : ITextureHandle, IDisposable
{
    const int GL_TEXTURE_2D = 0x0DE1, GL_RED = 0x1903, GL_R8 = 0x8229, GL_R16 = 0x822A, GL_UNSIGNED_BYTE = 0x1401, GL_UNSIGNED_SHORT = 0x1403;
    const int GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_LINEAR = 0x2601;
    const int GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803, GL_CLAMP_TO_EDGE = 0x812F;
    const int GL_UNPACK_ROW_LENGTH = 0x0CF2, GL_UNPACK_ALIGNMENT = 0x0CF5;

    readonly uint[] planes = new uint[3];
    RenderTexture2D picture;
    int width, height, version = -1, aniso = 1;
    VideoFormat format;

    public uint TextureId => picture.Texture.Id;

    public uint LumaId => planes[0];
    public uint BlueId => planes[1];
    public uint RedId => planes[2];

    /// <summary>The colour picture to draw into; id 0 when the device could not make one.</summary>
    public RenderTexture2D Picture => picture;

    /// <summary>Uploads the planes of a picture not uploaded yet; true when the colour picture must be drawn anew.</summary>
    public bool Upload(VideoTexture source)
    {
        if (version == source.Version && picture.Id != 0)
        {
            NativeTexture.ApplyAnisotropy(picture.Texture, source, ref aniso);
            return false;
        }
        if (picture.Id == 0 || width != source.Width || height != source.Height || format != source.Format) Create(source.Width, source.Height, source.Format);
        if (picture.Id == 0) return false;
        var (type, size) = format.BytesPerSample == 1 ? (GL_UNSIGNED_BYTE, 1) : (GL_UNSIGNED_SHORT, 2);
        glPixelStorei(GL_UNPACK_ALIGNMENT, 1);
        for (var p = 0; p < format.PlaneCount; p++)
        {
            glBindTexture(GL_TEXTURE_2D, planes[p]);
            glPixelStorei(GL_UNPACK_ROW_LENGTH, source.Picture.Stride(p) / size);
            fixed (byte* bytes = source.Picture.Plane(p))
                glTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, format.PlaneWidth(p, width), format.PlaneHeight(p, height), GL_RED, type, bytes);
        }
        glPixelStorei(GL_UNPACK_ROW_LENGTH, 0);
        glBindTexture(GL_TEXTURE_2D, 0);
        version = source.Version;
        return true;
    }

    /// <summary>Filter, wrap and mip levels of the colour picture, once it holds the new picture.</summary>
    public void ApplySampling(VideoTexture source) => NativeTexture.ApplySampling(picture.Texture, source, ref aniso);

    /// <summary>
    /// What the conversion program multiplies a sampled value by to have it in 8-bit steps: 1 for 8-bit planes, and for
    /// deeper ones the 16-bit texture's scale undone and the extra bits taken off.
    /// </summary>
    public static float SampleScale(VideoFormat format) => format.BytesPerSample == 1 ? 1 : 65535f / (255 << (format.BitDepth - 8));

    void Create(int w, int h, VideoFormat f)
    {
        Dispose();
        (width, height, format) = (w, h, f);
        for (var p = 0; p < 3; p++)
        {
            // A grey picture's colour planes are one sample of no colour, the middle of the range.
            var grey = p >= f.PlaneCount;
            planes[p] = Plane(grey ? 1 : f.PlaneWidth(p, w), grey ? 1 : f.PlaneHeight(p, h), f.BytesPerSample == 2);
            if (!grey) continue;
            var middle = (ushort)(128 << (f.BitDepth - 8));
            glPixelStorei(GL_UNPACK_ALIGNMENT, 1);
            glTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, 1, 1, GL_RED, f.BytesPerSample == 2 ? GL_UNSIGNED_SHORT : GL_UNSIGNED_BYTE, &middle);
        }
        glBindTexture(GL_TEXTURE_2D, 0);
        picture = NativeRenderTarget.Create(w, h, RenderTextureFormat.ARGB32, 0);
        aniso = 1;
    }

    /// <summary>A filtered, clamped single-channel texture, left bound.</summary>
    static uint Plane(int w, int h, bool deep)
    {
        uint id;
        glGenTextures(1, &id);
        glBindTexture(GL_TEXTURE_2D, id);
        glTexImage2D(GL_TEXTURE_2D, 0, deep ? GL_R16 : GL_R8, w, h, 0, GL_RED, deep ? GL_UNSIGNED_SHORT : GL_UNSIGNED_BYTE, null);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_S, GL_CLAMP_TO_EDGE);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_T, GL_CLAMP_TO_EDGE);
        return id;
    }

    public void Dispose()
    {
        for (var p = 0; p < 3; p++)
            if (planes[p] != 0) Rlgl.UnloadTexture(planes[p]);
        Array.Clear(planes);
        if (picture.Id != 0) NativeRenderTarget.Unload(picture);
        picture = default;
        version = -1;
    }

    const string Gl = "libGL.so.1";

    [DllImport(Gl)] static extern void glGenTextures(int n, uint* textures);
    [DllImport(Gl)] static extern void glBindTexture(int target, uint texture);
    [DllImport(Gl)] static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);
    [DllImport(Gl)] static extern void glTexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);
    [DllImport(Gl)] static extern void glTexParameteri(int target, int name, int value);
    [DllImport(Gl)] static extern void glPixelStorei(int name, int value);
}
