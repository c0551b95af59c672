/*
 * Renders the tutorial mask in a real window and checks colours in two screenshots, one just after
 * the lock and one once the hole has shrunk. A full-screen backdrop under the mask shows which
 * points are covered: its plain colour means hole, its darkened colour means mask. Shot steps the
 * window and reads the picture back, and At turns canvas points into picture pixels.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;
using Engine.UI;

namespace Client.Tests;

public sealed class GuideMaskWindowTests
{
    static readonly Color Backdrop = new(0.9f, 0.9f, 0.2f, 1f);
    static readonly Color ButtonColour = new(0.9f, 0.1f, 0.1f, 1f);

    [Fact]
    public void The_hole_opens_over_the_screen_and_shrinks_onto_the_button()
    {
        using var g = new GuideWorld(playAnimation: true);
        // Declared after g, so it is disposed first, while the runtime it draws is still there.
        using var window = new WindowHost(g.World.Runtime, new WindowSettings(GuideWorld.Width, GuideWorld.Height, "guide", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        var backdrop = new SceneObject("Backdrop");
        var rt = RectTransform.Ensure(backdrop);
        rt.SetParent(g.Canvas.RectTransform, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        backdrop.AddComponent<Image>().Color = Backdrop;
        rt.SetAsFirstSibling();
        var button = g.Button("Buy", new Vector2(-100, 50), new Vector2(200, 100));
        button.GetComponent<Image>()!.Color = ButtonColour;
        window.Step(2);
        g.Guide.LockTargetUI(button.SceneObject);

        var wide = Shot(window, g, "wide.png", frames: 2);
        var narrow = Shot(window, g, "narrow.png", frames: 120);

        // The mask is black at 0.8 alpha, so 0.2 of the backdrop remains: 0.9 becomes 0.18.
        var dark = Backdrop * new Color(0.2f, 0.2f, 0.2f, 1f);
        // Canvas (150, -100) is far from the button: uncovered while the hole is wide, masked once it has shrunk.
        PixelAssert.Near(Backdrop.ToColor32(), At(wide, 150, -100), "far point, wide hole");
        PixelAssert.Near(dark.ToColor32(), At(narrow, 150, -100), "far point, shrunk hole");
        // Just outside the button's right edge, and the button itself.
        PixelAssert.Near(Backdrop.ToColor32(), At(wide, 10, 50), "beside the button, wide hole");
        PixelAssert.Near(dark.ToColor32(), At(narrow, 10, 50), "beside the button, shrunk hole");
        PixelAssert.Near(ButtonColour.ToColor32(), At(wide, -100, 50), "button, wide hole");
        PixelAssert.Near(ButtonColour.ToColor32(), At(narrow, -100, 50), "button, shrunk hole");
        // Five units inside the corner at (-200, 100), so the hole must reach into the corners of
        // the rectangle.
        PixelAssert.Near(ButtonColour.ToColor32(), At(narrow, -195, 95), "button corner, shrunk hole");
    }

    /// <summary>
    /// The picture is asked for before the last frame and read after it, since that step lets it be
    /// written. That step is part of frames, which must therefore be at least 1.
    /// </summary>
    static Texture2D Shot(WindowHost window, GuideWorld g, string name, int frames)
    {
        var path = Path.Combine(g.World.Folder, name);
        window.Step(frames - 1);
        window.SaveScreenshot(path);
        window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path))!;
    }

    /// <summary>The pixel at a canvas point; the picture's rows count from the bottom, as the canvas's y does.</summary>
    static Color32 At(Texture2D shot, int x, int y) => shot.GetPixel(GuideWorld.Width / 2 + x, GuideWorld.Height / 2 + y);
}
