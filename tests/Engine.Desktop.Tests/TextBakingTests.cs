/*
 * Checks that text is baked into font atlases at the pixel size it has on the screen, and that the
 * atlases are sound. Two tests draw text, in the scene and on a canvas, then look at which atlas
 * sizes the font holds. The third draws nothing: it bakes a font at many sizes and checks that
 * each glyph has its own place in the texture. Fonts loaded by the tests are new each time, so the
 * sizes found come from that test alone.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>Text is rasterised from its font's outlines at the size it shows on the screen, not scaled from one bake.</summary>
public class TextBakingTests
{
    static readonly Color32 Background = new(30, 30, 30, 255), Ink = new(250, 250, 250, 255);
    const string LatinFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string CjkFont = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    static Font FreshFont() => Font.FromBytes(File.ReadAllBytes(LatinFont), "DejaVuSans")!;

    /// <summary>
    /// Leaves out atlases that are not baked at present and sorts the rest, so the order of baking
    /// does not matter.
    /// </summary>
    static int[] BakedSizes(Font font) => font.Atlases.Where(a => !a.IsStale).Select(a => a.Size).Order().ToArray();

    [Fact]
    public void A_text_in_the_scene_is_baked_for_its_height_on_the_screen_near_and_far()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var font = FreshFont();
        var text = new SceneObject("Name").AddComponent<TextMesh>();
        text.Font = font;
        text.Text = "Goblin";
        text.Anchor = TextAnchor.MiddleCenter;
        text.Color = Ink.ToColor();
        // Gives the height in pixels of one world unit at the text's place. It reads the position
        // at each call, so it must be called again after the text moves.
        float PixelsHigh() => camera.WorldToScreenPoint(text.Transform.Position + Vector3.UnitY).Y - camera.WorldToScreenPoint(text.Transform.Position).Y;

        var near = PixelsHigh();
        var shot = w.Shoot();
        Assert.Equal([FontAtlas.SizeFor(near)], BakedSizes(font));
        Assert.True(PixelAssert.Count(shot, 0, 0, WindowWorld.Width - 1, WindowWorld.Height - 1, Ink, 60) > 40, "the near text is drawn");

        // The distance from the camera grows from 10 to 40, so the text shrinks to about a
        // quarter, well under the third asked for below.
        text.Transform.Position = new Vector3(0, 0, 30);
        var far = PixelsHigh();
        shot = w.Shoot();
        // The near size is still expected, as baking for the far size must not drop it.
        Assert.Equal(new[] { FontAtlas.SizeFor(far), FontAtlas.SizeFor(near) }.Order(), BakedSizes(font));
        Assert.True(far < near / 3, $"{far} pixels far against {near} near");
        // Counts everything that differs from the background instead of looking for the ink
        // colour, because strokes this small may blend with the background and never reach full
        // ink.
        var drawn = WindowWorld.Width * WindowWorld.Height - PixelAssert.Count(shot, 0, 0, WindowWorld.Width - 1, WindowWorld.Height - 1, Background, 8);
        Assert.True(drawn > 10, $"the far text is drawn ({drawn} pixels)");
        Assert.DoesNotContain(w.Logs, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_canvas_text_and_a_text_that_names_no_font_bake_at_their_size_in_screen_pixels()
    {
        using var w = new WindowWorld();
        WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var canvas = new SceneObject("UICanvas").AddComponent<Canvas>();
        canvas.ScaleFactor = 2;
        var font = FreshFont();
        var label = WindowWorld.AddUI<Text>(canvas.RectTransform, "Label", Vector2.Zero, new Vector2(150, 40));
        label.Font = font;
        label.FontSize = 12;
        label.Color = Ink.ToColor();
        label.Value = "Iron 12";
        var plain = WindowWorld.AddUI<Text>(canvas.RectTransform, "Plain", new Vector2(0, -40), new Vector2(150, 40));
        plain.FontSize = 9;
        plain.Value = "Stone";

        var shot = w.Shoot(3);

        // Font size 12 at canvas scale 2 is 24 pixels, and the plain text's 9 becomes 18.
        Assert.Equal([24], BakedSizes(font));
        Assert.Same(font.AtlasFor(24).Texture, label.MainTexture);
        Assert.Same(Font.Default.AtlasFor(18).Texture, plain.MainTexture);
        Assert.False(Font.Default.AtlasFor(18).IsStale, "the default font is baked for the plain text");
        Assert.True(PixelAssert.Count(shot, 0, 0, WindowWorld.Width - 1, WindowWorld.Height - 1, Ink, 60) > 40, "the label is drawn");
    }

    /// <summary>
    /// Pairs of a font file and the characters to bake. The second set runs from space to '~', the
    /// 95 printable ASCII characters.
    /// </summary>
    public static TheoryData<string, string> Sets => new()
    {
        { LatinFont, " ,-.0123456789:AFMPSTaclot" },
        { LatinFont, new string(Enumerable.Range(' ', '~' - ' ' + 1).Select(c => (char)c).ToArray()) },
        { CjkFont, " .01LVadeginors" },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_baked_size_holds_every_character_each_in_a_place_of_its_own(string file, string characters)
    {
        using var w = new WindowWorld();
        var font = Font.FromBytes(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file))!;
        font.RequestCharactersInTexture(characters);
        // A space has no ink, so it has no box to check.
        var inked = characters.Where(c => c != ' ').ToArray();
        // Takes screen heights from 1 to 300 pixels through the same rounding that drawing uses.
        // Distinct drops the repeats where several heights share one atlas size.
        foreach (var size in Enumerable.Range(1, 300).Select(p => FontAtlas.SizeFor(p)).Distinct())
        {
            var atlas = font.AtlasFor(size);
            // Bakes the atlas now, without a frame being drawn, so the glyphs can be looked up
            // below.
            atlas.Prepare();
            Assert.False(atlas.IsStale, $"{size} px is baked");
            var boxes = new List<(char c, Vector2 min, Vector2 max)>();
            foreach (var c in inked)
            {
                Assert.True(atlas.TryGlyph(c, out var g), $"'{c}' at {size} px");
                // V runs the other way from U here: UVMin.Y is the larger value and UVMax.Y the
                // smaller. The last two comparisons also reject a box with no area.
                Assert.True(g.UVMin.X >= 0 && g.UVMax.X <= 1 && g.UVMax.Y >= 0 && g.UVMin.Y <= 1 && g.UVMax.X > g.UVMin.X && g.UVMin.Y > g.UVMax.Y,
                    $"'{c}' at {size} px lies in the texture");
                boxes.Add((c, g.UVMin, g.UVMax));
            }
            // Starting j after i compares each pair once and never a box with itself. The 94 inked
            // ASCII characters make 4371 pairs per size.
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    // Two boxes are apart if they are separated along U or along V, and sharing an
                    // edge is allowed. Since min holds the larger V, a box with V from 0.1 to 0.2
                    // is clear of one from 0.2 to 0.4, as 0.2 <= 0.2.
                    var apart = a.max.X <= b.min.X || b.max.X <= a.min.X || a.min.Y <= b.max.Y || b.min.Y <= a.max.Y;
                    Assert.True(apart, $"'{a.c}' and '{b.c}' share texels at {size} px");
                }
        }
    }
}
