using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using RL = Raylib_cs;

namespace Engine.Desktop.Tests.UI;

/// <summary>
/// A large overlay canvas is drawn through a kept picture: what changes must show on the next frame, what stands still
/// must stay, and the picture laid over the scene must look like the canvas drawn straight.
/// </summary>
public class OverlayPictureTests
{
    static readonly Color32 Background = new(20, 20, 220, 255), Tile = new(200, 40, 40, 255), Green = new(40, 200, 60, 255),
        Ink = new(250, 250, 250, 255), Magenta = new(220, 30, 200, 255), Yellow = new(240, 220, 20, 255);

    /// <summary>Red at half alpha over the background: (255 + 20) / 2, 20 / 2, 220 / 2.</summary>
    static readonly Color32 HalfRedOverBackground = new(138, 10, 110, 255);

    const string LatinFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>A canvas of 300 tiles (enough to be drawn through its picture) on the left half, 16 pixels apart.</summary>
    static (Canvas canvas, List<Image> tiles) TiledCanvas()
    {
        var canvas = new SceneObject("UICanvas").AddComponent<Canvas>();
        var tiles = new List<Image>();
        for (var row = 0; row < 15; row++)
        for (var column = 0; column < 20; column++)
        {
            var tile = WindowWorld.AddUI<Image>(canvas.RectTransform, "Tile", new Vector2(-152 + column * 8, -112 + row * 16), new Vector2(6, 12));
            tile.Color = Tile.ToColor();
            tiles.Add(tile);
        }
        return (canvas, tiles);
    }

    [Fact]
    public void Changes_show_on_the_next_frame_where_they_are_and_a_translucent_image_blends_as_drawn_straight()
    {
        using var w = new WindowWorld();
        WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var (canvas, tiles) = TiledCanvas();
        var glass = WindowWorld.AddUI<Image>(canvas.RectTransform, "Glass", new Vector2(100, 60), new Vector2(40, 40));
        glass.Color = new Color(1, 0, 0, 0.5f);
        var font = Font.FromBytes(File.ReadAllBytes(LatinFont), "DejaVuSans-Bold");
        var title = Label(canvas, "Title", new Vector2(100, -60), font, "Box");
        // Drawn in the same run of triangles as the title, after it.
        Label(canvas, "Note", new Vector2(100, -100), font, "Cap");

        var first = w.Shoot(3);
        PixelAssert.At(first, new Vector3(8, 8, 0), Tile, "a tile");
        PixelAssert.At(first, new Vector3(12, 8, 0), Background, "between tiles");
        PixelAssert.At(first, new Vector3(260, 180, 0), HalfRedOverBackground, "half red over the blue scene");
        var box = PixelAssert.Count(first, 200, 45, 320, 75, Ink);
        var cap = PixelAssert.Count(first, 200, 5, 320, 35, Ink);

        tiles[0].Color = Green.ToColor();
        tiles[21].RectTransform.AnchoredPosition = new Vector2(40, 0);
        // No new character: the atlas stays as it is, so the note's glyphs are the same triangles as before.
        title.Value = "BoxBox";
        var second = w.Shoot(1);

        PixelAssert.At(second, new Vector3(8, 8, 0), Green, "the tile that turned green");
        PixelAssert.At(second, new Vector3(16, 24, 0), Background, "where the moved tile was");
        PixelAssert.At(second, new Vector3(200, 120, 0), Tile, "where the moved tile went");
        PixelAssert.At(second, new Vector3(16, 8, 0), Tile, "a tile that stood still");
        PixelAssert.At(second, new Vector3(260, 180, 0), HalfRedOverBackground, "the translucent image, not drawn again");
        // The title grew by three letters; the note after it in the same run moved in the list but not on the screen.
        var boxes = PixelAssert.Count(second, 200, 45, 320, 75, Ink);
        Assert.True(box > 40 && boxes > box * 3 / 2, $"the title shows its new value: {box}, then {boxes} pixels");
        Assert.True(cap > 40, $"the note shows: {cap} pixels");
        Assert.Equal(cap, PixelAssert.Count(second, 200, 5, 320, 35, Ink));
    }

    static Text Label(Canvas canvas, string name, Vector2 position, Font? font, string value)
    {
        var text = WindowWorld.AddUI<Text>(canvas.RectTransform, name, position, new Vector2(120, 30));
        text.Font = font;
        text.FontSize = 24;
        text.Color = Ink.ToColor();
        text.Value = value;
        return text;
    }

    [Fact]
    public void An_image_of_a_render_texture_follows_the_camera_drawing_into_it_while_nothing_else_changes()
    {
        using var w = new WindowWorld();
        WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var target = new RenderTexture(32, 32);
        var offscreen = WindowWorld.AddCamera(new Vector3(100, 0, -10), Magenta.ToColor(), mask: 1 << 10);
        offscreen.SceneObject.Tag = "Untagged";
        offscreen.TargetTexture = target;
        var (canvas, _) = TiledCanvas();
        var view = WindowWorld.AddUI<RawImage>(canvas.RectTransform, "View", new Vector2(100, 0), new Vector2(60, 60));
        view.Texture = target;

        PixelAssert.At(w.Shoot(3), new Vector3(260, 120, 0), Magenta, "the view");
        offscreen.BackgroundColor = Yellow.ToColor();
        PixelAssert.At(w.Shoot(1), new Vector3(260, 120, 0), Yellow, "the view after its camera changed");
    }

    [Fact]
    public void Raylib_drawing_after_the_frame_lands_where_raylib_puts_it()
    {
        using var w = new WindowWorld();
        WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var (canvas, _) = TiledCanvas();
        WindowWorld.AddUI<Image>(canvas.RectTransform, "Panel", new Vector2(100, 0), new Vector2(60, 60)).Color = Tile.ToColor();
        w.Host.Step(2);

        using var resources = new NativeResources();
        using var drawer = new FrameDrawer(resources, RenderWorld.Of(w.Runtime));
        Raylib.BeginDrawing();
        drawer.Draw(WindowWorld.Width, WindowWorld.Height, 0);
        // Raylib counts y down from the top: this is the upper right of the window.
        Raylib.DrawRectangle(250, 20, 40, 30, new RL.Color(Green.R, Green.G, Green.B, (byte)255));
        Rlgl.DrawRenderBatchActive();
        var picture = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Near(Green, Raylib.GetImageColor(picture, 270, 35), "the rectangle, where raylib put it");
            Near(Background, Raylib.GetImageColor(picture, 270, WindowWorld.Height - 35), "its mirror image below");
            Near(Tile, Raylib.GetImageColor(picture, 260, 120), "the canvas under it");
        }
        finally { Raylib.UnloadImage(picture); }
    }

    static void Near(Color32 expected, RL.Color actual, string where) =>
        PixelAssert.Near(expected, new Color32(actual.R, actual.G, actual.B, actual.A), where);
}
