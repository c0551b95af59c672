/*
 * Proves with screenshots that translated text is really drawn, not just assigned. The test
 * launches with fonts shipped, opens a small window on the same runtime and places one localized
 * text before a camera. Shoot renders a frame for English, for Chinese and for a row of question
 * marks, and the pixel helpers compare the pictures.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Client.Tests;

public sealed class LanguageWindowTests
{
    const int Width = 320, Height = 240;
    /// <summary>
    /// The background stays far below the brightness of 200 that InkPixels asks for, so it is never
    /// counted as text.
    /// </summary>
    static readonly Color32 Background = new(20, 24, 40, 255), Ink = new(255, 255, 255, 255);

    /// <summary>Draws a frame and returns its picture, kept in the world's own folder.</summary>
    static Texture2D Shoot(WindowHost window, ClientWorld world, string name)
    {
        // The screenshot is requested first and the step then draws the frame and writes it; the
        // file can be read only after that.
        var path = Path.Combine(world.Folder, name);
        window.SaveScreenshot(path);
        window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path), name)!;
    }

    /// <summary>
    /// Runs through the picture row by row: with a width of 320, i = 321 is x 1, y 1.
    /// </summary>
    static int InkPixels(Texture2D shot) => Enumerable.Range(0, Width * Height)
        .Count(i => shot.GetPixel(i % Width, i / Width) is var p && p.R > 200 && p.G > 200 && p.B > 200);

    static int Differing(Texture2D a, Texture2D b) => Enumerable.Range(0, Width * Height)
        .Count(i => a.GetPixel(i % Width, i / Width) != b.GetPixel(i % Width, i / Width));

    [Fact]
    public void One_text_shows_in_English_and_after_a_switch_in_Chinese_with_real_glyphs()
    {
        using var world = new ClientWorld();
        LanguageContent.Ship(world, withFonts: true);
        using var locale = new SystemLocale("en_US.UTF-8");
        LanguageContent.Launch(world);
        using var window = new WindowHost(world.Runtime, new WindowSettings(Width, Height, "language", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");

        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.BackgroundColor = Background.ToColor();
        var root = new SceneObject("UIRoot");
        root.AddComponent<UIRoot>();
        var label = new SceneObject("Hello");
        label.Transform.SetParent(root.Transform, false);
        var text = label.AddComponent<TextMesh>();
        text.Anchor = TextAnchor.MiddleCenter;
        text.Text = Localization.GetLocalStaticStrById("hello");
        text.Font = LanguageContent.TemplateFont();
        label.AddComponent<FontLocalize>();

        var english = Shoot(window, world, "language-english.png");
        Assert.Equal("DejaVuSans", text.Font?.Name);
        Assert.True(InkPixels(english) > 150, "the English text is drawn");

        Util.SetLanguage(1);
        // The test sets the string itself; FontLocalize changes the font only.
        text.Text = Localization.GetLocalStaticStrById("hello");
        var chinese = Shoot(window, world, "language-chinese.png");
        Assert.Equal("wqy-microhei", text.Font?.Name);
        Assert.Equal("你好，指挥官！", text.Text);
        Assert.True(InkPixels(chinese) > 150, "the Chinese text is drawn");

        // Missing glyphs would draw as question marks: the same count of them must look different.
        text.Text = new string('?', text.Text.Length);
        var marks = Shoot(window, world, "language-marks.png");
        // The Chinese text has seven characters, so it is compared with seven question marks in
        // the same place. Missing glyphs would make the two pictures nearly equal.
        Assert.True(Differing(chinese, marks) > 300, "the Chinese glyphs are not question marks");
    }
}
