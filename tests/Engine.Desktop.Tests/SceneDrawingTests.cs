/*
 * Builds one scene with a cube, a quad, a sprite, a line, two texts and a screen label, and checks
 * that each shows up where it should. Everything is drawn in one shot. Solid shapes are tested at
 * single projected points, whereas text, whose exact pixels depend on the rasteriser, is tested by
 * counting pixels of its colour in boxes. The colours therefore have to stay well apart from each
 * other.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public class SceneDrawingTests
{
    static readonly Color32 Background = new(30, 30, 30, 255);
    static readonly Color32 Blue = new(20, 40, 230, 255), Yellow = new(240, 220, 20, 255);
    static readonly Color32 Green = new(30, 200, 60, 255), Magenta = new(220, 30, 200, 255), Cyan = new(20, 220, 220, 255);
    /// <summary>
    /// Orange belongs to the Latin text alone, which lets the test search the whole picture for
    /// stray pixels of it. White serves both the label and the CJK text, so it is counted only in
    /// boxes around each.
    /// </summary>
    static readonly Color32 Orange = new(255, 140, 0, 255), White = new(255, 255, 255, 255), DarkRed = new(120, 10, 10, 255);

    /// <summary>
    /// The fonts are read from these system paths, and the test throws if either file is absent.
    /// </summary>
    const string LatinFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    const string CjkFont = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    [Fact]
    public void A_scene_built_in_code_shows_each_thing_where_the_camera_puts_it()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());

        // Cube: upper half of its texture blue, lower half yellow, so a flipped texture shows.
        var cubeTexture = new Texture2D(2, 2, [Yellow, Yellow, Blue, Blue]) { FilterMode = FilterMode.Point };
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(-4, 2, 0);
        // With sides of 2 the face towards the camera lies at z = -1, and the checks on the cube
        // project points at that depth rather than at z = 0.
        cube.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(2);
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.UnlitTextureName) { MainTexture = cubeTexture };

        WindowWorld.AddQuad(new Vector3(0, 2, 0), 2, new Material(Shader.UnlitColorName) { Color = Green.ToColor() });

        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Transform.Position = new Vector3(4, 2, 0);
        // 16 pixels at 8 to the unit make the sprite 2 units wide and high.
        sprite.Sprite = Sprite.Create(WindowWorld.Solid(16, 16, Magenta), 8);

        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-6, -0.5f, 0), new Vector3(6, -0.5f, 0)]);
        // The line covers y from -0.7 to -0.3, so the check at y = -1.2 falls clear of it.
        line.WidthMultiplier = 0.4f;
        line.StartColor = line.EndColor = Cyan.ToColor();

        var latin = new SceneObject("Latin").AddComponent<TextMesh>();
        latin.Transform.Position = new Vector3(-6, -2, 0);
        latin.Font = Font.FromBytes(File.ReadAllBytes(LatinFont), "DejaVuSans-Bold");
        latin.Text = "HI";
        latin.CharacterSize = 1.5f;
        latin.Anchor = TextAnchor.MiddleLeft;
        latin.Color = Orange.ToColor();

        // One horizontal stroke: a missing glyph would draw '?', which fills rows above and below it too.
        var cjk = new SceneObject("Cjk").AddComponent<TextMesh>();
        cjk.Transform.Position = new Vector3(3, -2.5f, 0);
        cjk.Font = Font.FromBytes(File.ReadAllBytes(CjkFont), "wqy-microhei");
        // No colour is set here, and the counts below rely on the text's default being white.
        cjk.Text = "一";
        cjk.CharacterSize = 3f;
        cjk.Anchor = TextAnchor.MiddleCenter;

        var label = new ScreenDrawList();
        // This rectangle is in screen pixels, so the camera has no influence on where it lands.
        label.AddQuad(new Rect(10, 10, 100, 30), DarkRed.ToColor());
        label.AddText("OK", null, 20, new Rect(10, 10, 100, 30), White.ToColor(), TextAnchor.MiddleCenter);

        var shot = w.Shoot();

        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(-4, 2.5f, -1)), Blue, "cube face, upper half");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(-4, 1.5f, -1)), Yellow, "cube face, lower half");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(0, 2, 0)), Green, "coloured quad");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(4.5f, 2.5f, 0)), Magenta, "sprite");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(2, -0.5f, 0)), Cyan, "line");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(2, -1.2f, 0)), Background, "below the line");
        // Three pixels in from the label's corner, away from the centred text.
        PixelAssert.At(shot, new Vector3(13, 13, 0), DarkRed, "label background");
        PixelAssert.At(shot, new Vector3(160, 120, 0), Background, "empty middle");

        // The box reaches 0.75 above and below the text's anchor at y = -2, a total of 1.5 to
        // match the character size, and 2 units to the right of its left edge.
        var latinLeft = camera.WorldToScreenPoint(new Vector3(-6, -2.75f, 0));
        var latinRight = camera.WorldToScreenPoint(new Vector3(-4, -1.25f, 0));
        Assert.True(PixelAssert.Count(shot, (int)latinLeft.X, (int)latinLeft.Y, (int)latinRight.X, (int)latinRight.Y, Orange) > 60, "the Latin text is drawn");
        // The orange in the whole picture less the orange in the box must be 0, meaning that none
        // is drawn outside it. Both counts need the same tolerance, or the difference would mean
        // nothing.
        Assert.Equal(0, PixelAssert.Count(shot, 0, 0, WindowWorld.Width - 1, WindowWorld.Height - 1, Orange, 20)
            - PixelAssert.Count(shot, (int)latinLeft.X, (int)latinLeft.Y, (int)latinRight.X, (int)latinRight.Y, Orange, 20));

        var stroke = camera.WorldToScreenPoint(new Vector3(3, -2.5f, 0));
        var (sx, sy) = ((int)stroke.X, (int)stroke.Y);
        // Counts a band of 41 by 25 pixels around the stroke. The boxes above and below start 14
        // pixels from the centre, just beyond the band, and must hold no white at all.
        var band = PixelAssert.Count(shot, sx - 20, sy - 12, sx + 20, sy + 12, White);
        Assert.True(band > 60, $"the CJK stroke is drawn ({band} pixels)");
        var above = PixelAssert.Count(shot, sx - 20, sy + 14, sx + 20, sy + 40, White);
        var below = PixelAssert.Count(shot, sx - 20, sy - 40, sx + 20, sy - 14, White);
        Assert.True(above == 0 && below == 0, $"the CJK glyph is one stroke, not a stand-in ({above} above, {below} below)");

        Assert.True(PixelAssert.Count(shot, 10, 10, 110, 40, White) > 20, "the label's text is drawn");
    }
}
