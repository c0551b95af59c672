using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// What the drawer keeps of one screen list between frames: its texts' glyphs, and for a large overlay its picture
/// with a copy of the list as the picture shows it, each command's stamp and the rectangle it covers.
/// </summary>
internal sealed class ScreenListState : IDisposable
{
    TextGlyphs?[] texts = [];

    public int SeenFrame;
    public RenderTexture2D Picture;
    public int DrawnVersion = -1;
    public int CommandCount;
    public UIVertex[] Vertices = [];
    public int[] Indices = [];
    public ScreenDrawCommand[] Commands = [];
    public Rect[] Bounds = [];
    public DrawStamp[] Stamps = [];
    /// <summary>The whole pixels all commands paint; the rest of the picture stays clear. Null: nothing painted.</summary>
    public Rect? Covered;

    /// <summary>The glyphs kept for the command at the index.</summary>
    public TextGlyphs Glyphs(int index)
    {
        if (index >= texts.Length) Array.Resize(ref texts, Math.Max(index + 1, texts.Length * 2));
        return texts[index] ??= new TextGlyphs();
    }

    public bool HasPicture(int width, int height) => Picture.Id != 0 && Picture.Texture.Width == width && Picture.Texture.Height == height;

    /// <summary>A picture of the screen's size, transparent; null filtering, since it is shown texel for pixel.</summary>
    public void MakePicture(int width, int height)
    {
        DropPicture();
        Picture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Picture.Texture, TextureFilter.Point);
        DrawnVersion = -1;
    }

    public void DropPicture()
    {
        if (Picture.Id != 0) Raylib.UnloadRenderTexture(Picture);
        Picture = default;
        DrawnVersion = -1;
    }

    public void Dispose() => DropPicture();
}
