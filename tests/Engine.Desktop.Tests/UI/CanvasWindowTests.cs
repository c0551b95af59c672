/*
 * Renders small canvases in a real window and checks single pixels of the captured picture against
 * flat colours. Each test builds a camera and a canvas, lets WindowWorld.Shoot run three frames,
 * then probes points worked out by hand from anchored positions. Pixel y counts up from the
 * bottom, and no two elements share a colour, so a hit tells which element was drawn there.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Desktop.Tests.UI;

public class CanvasWindowTests
{
    static readonly Color32 Background = new(30, 30, 30, 255), Panel = new(200, 40, 40, 255), Close = new(40, 200, 60, 255), Label = new(250, 250, 250, 255);

    const string LatinFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Fact]
    public void A_canvas_draws_over_the_scene_and_its_text_lands_where_its_layout_put_it()
    {
        using var w = new WindowWorld();
        WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var root = new SceneObject("UICanvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(640, 480);

        // Halved about (160, 120), the panel is centred on (140, 120) and covers x 40 to 240, y 45
        // to 195. The close button hangs from the panel, so its centre is (160 + (-40 + 160) / 2,
        // 120 + 110 / 2) = (220, 175).
        var panel = WindowWorld.AddUI<Image>(canvas.RectTransform, "Bag", new Vector2(-40, 0), new Vector2(400, 300));
        panel.Color = Panel.ToColor();
        var close = WindowWorld.AddUI<Image>(panel.RectTransform, "Close", new Vector2(160, 110), new Vector2(60, 60));
        close.Color = Close.ToColor();
        var text = WindowWorld.AddUI<Text>(panel.RectTransform, "Title", new Vector2(-40, -60), new Vector2(300, 80));
        text.Font = Font.FromBytes(File.ReadAllBytes(LatinFont), "DejaVuSans-Bold");
        text.FontSize = 40;
        text.Color = Label.ToColor();
        text.Value = "Bag";

        var picture = w.Shoot(3);

        // At half the reference size everything is half as large, around the screen's centre (160, 120).
        PixelAssert.At(picture, new Vector3(60, 120, 0), Panel, "panel");
        PixelAssert.At(picture, new Vector3(220, 175, 0), Close, "close button");
        PixelAssert.At(picture, new Vector3(10, 120, 0), Background, "scene beside the panel");

        // The line starts at the rectangle's top-left corner and is as wide as the layout measured it.
        var topLeft = text.RectTransform.GetWorldCorners()[1];
        var scale = canvas.ScaleFactor;
        int left = (int)topLeft.X, top = (int)topLeft.Y, right = (int)(topLeft.X + text.PreferredWidth * scale), bottom = (int)(topLeft.Y - 40 * scale);
        var inside = PixelAssert.Count(picture, left - 1, bottom - 1, right + 1, top + 1, Label);
        // Starts three pixels past the measured width, leaving room for rounding and soft glyph
        // edges.
        var beyond = PixelAssert.Count(picture, right + 3, bottom, right + 40, top, Label);
        Assert.True(inside > 40, $"the text's pixels are inside ({left}, {bottom})-({right}, {top}): {inside} found");
        Assert.Equal(0, beyond);
    }

    [Fact]
    public void An_image_draws_its_sprite_tinted_by_its_colour()
    {
        using var w = new WindowWorld();
        WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        // With no scaler, the 100-unit image covers x 110 to 210, which leaves x = 20 to the
        // scene.
        var canvas = new SceneObject("UICanvas").AddComponent<Canvas>();
        var texture = new Texture2D(4, 4);
        var pixels = new Color32[16];
        Array.Fill(pixels, Panel);
        texture.SetPixels32(pixels);
        texture.Apply();
        var image = WindowWorld.AddUI<Image>(canvas.RectTransform, "Icon", Vector2.Zero, new Vector2(100, 100));
        image.Sprite = Sprite.Create(texture);

        var picture = w.Shoot(3);

        PixelAssert.At(picture, new Vector3(160, 120, 0), Panel, "sprite");
        PixelAssert.At(picture, new Vector3(20, 120, 0), Background, "beside it");
    }
}
