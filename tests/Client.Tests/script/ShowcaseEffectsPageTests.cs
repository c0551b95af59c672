/*
 * Runs the sample game on its effects page and checks the page from its log, its objects and its
 * pixels. The first two tests launch without opening a window and follow the blur texture as the
 * dialog opens, closes and opens again. The last opens a real window, takes a sharp shot, a
 * slightly later one and one under the dialog, then measures regions that OnScreen derives from
 * the scene objects. SampleVariable must be set before the game starts, since it picks the page.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Client.Tests;

/// <summary>The showcase's effects page in the sample game.</summary>
public sealed class ShowcaseEffectsPageTests
{
    /// <summary>
    /// Selects by the tag but cuts the tag and the space after it, so expectations hold the bare
    /// text; the order of logging is kept.
    /// </summary>
    static List<string> Lines(ClientWorld world) =>
        world.Messages().Where(m => m.StartsWith("[ShowcaseEffects]", StringComparison.Ordinal)).Select(m => m["[ShowcaseEffects] ".Length..]).ToList();

    [Fact]
    public void Started_on_the_page_the_game_hears_the_legend_the_badge_and_the_dialog_in_turn_and_no_error()
    {
        // Declared before the world, so it is disposed after it: the setting lasts as long as the
        // game runs.
        using var variable = SampleVariable.Set("Effects");
        using var world = SamplePanels.Launch();
        world.Host.Step(60 * 3);

        Assert.Equal(["legend ready before OnShow", "badge in place", "dialog over a blurred page"], Lines(world));
        Assert.Empty(world.Errors());
        var blur = Background().GetComponent<UIBlurImage>()!;
        // A quarter of a 1280 x 720 screen in each direction: 1280 / 4 = 320 and 720 / 4 = 180.
        Assert.Equal((320, 180), (blur.BlurTexture!.Width, blur.BlurTexture.Height));
        var view = SceneObject.FindByName("Model")!.GetComponent<RawImage>()!.Texture!;
        Assert.Equal((240, 240), (view.Width, view.Height));
    }

    /// <summary>The panel background the start-up configuration names for the page's dialog, from the canvas root.</summary>
    static SceneObject Background() => SceneObject.FindByName("UICanvas")!.GetComponent<UIRoot>()!.GetBg("ShowcaseBlur")!;

    [Fact]
    public void The_dialog_opens_over_the_configured_background_blurred_fresh_each_time_and_closing_it_gives_the_blur_back()
    {
        using var variable = SampleVariable.Set("Effects");
        using var world = SamplePanels.Launch();
        world.Host.Step(60 * 3);
        var background = Background();
        var dialog = SceneObject.FindByName("ShowcaseEffectsDialog")!;
        var blur = background.GetComponent<UIBlurImage>()!;
        Assert.True(background.ActiveSelf);
        Assert.Same(dialog.Transform.Parent, background.Transform.Parent);
        // Sharing the parent and sitting one index lower puts the background directly before the
        // dialog: with the dialog at 5 it must be at 4, with nothing between them.
        Assert.Equal(dialog.Transform.GetSiblingIndex() - 1, background.Transform.GetSiblingIndex());
        var first = blur.BlurTexture;
        Assert.NotNull(first);

        var lua = Core.Instance.LuaMgr!.luaState!;
        lua.DoString("Core.Instance.PanelMgr:ClosePanel('ShowcaseEffectsDialog', false)");
        Assert.False(background.ActiveSelf);
        // Closing must drop the texture as well as hide the object, so the check after reopening
        // can only pass on a newly made blur.
        Assert.Null(blur.BlurTexture);
        // Passes the same background name that Background looks up, so the reopened dialog has to
        // switch on the very object held in the local variable.
        lua.DoString("Core.Instance.PanelMgr:CreatePanel('ShowcaseEffectsDialog', 'ShowcaseEffectsDialog', '', 0, 4, 0, 'ShowcaseBlur', 0, 0, false)");
        world.Host.Step();
        Assert.True(background.ActiveSelf);
        Assert.NotNull(blur.BlurTexture);
        Assert.Empty(world.Errors());
    }

    /// <summary>An object's rectangle on the screen, in pixels with y up.</summary>
    static (int x0, int y0, int x1, int y1) OnScreen(string name)
    {
        var camera = SceneObject.FindByName("KGUICamera")!.GetComponent<Camera>();
        // Corners 0 and 2 are diagonal opposites, bottom left and top right, so two points are
        // enough for the rectangle. Rounding gives whole pixels for GetPixel.
        var corners = ((RectTransform)SceneObject.FindByName(name)!.Transform).GetWorldCorners();
        Vector2 a = RectTransform.WorldToScreenPoint(camera, corners[0]), b = RectTransform.WorldToScreenPoint(camera, corners[2]);
        return ((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X), (int)MathF.Round(b.Y));
    }

    /// <summary>
    /// Compares each colour channel by itself and ignores alpha. The byte differences are computed
    /// as int, so 10 - 250 is -240 and does not wrap.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [Fact]
    public void In_the_window_the_mirror_halves_match_the_title_runs_from_top_to_bottom_colour_the_cube_shows_and_the_dialog_blurs_the_page()
    {
        using var variable = SampleVariable.Set("Effects");
        // The world starts without the sample; the window opens on its runtime first and Prepare
        // comes after, so the page is drawn in the window from its start.
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "effects", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);
        // Stops at the log line or after 200 steps. The sharp shot has to be taken before the
        // dialog covers the page.
        for (var i = 0; i < 200 && !Lines(world).Contains("badge in place"); i++) window.Step();
        var sharp = Shot(world, window, "effects-page.png");
        // With the step that ends one shot and the three that begin the next, 14 steps separate
        // the two pictures, enough for the frame sheet to move on.
        window.Step(10);
        var later = Shot(world, window, "effects-page-later.png");
        for (var i = 0; i < 200 && !Lines(world).Contains("dialog over a blurred page"); i++) window.Step();
        var blurred = Shot(world, window, "effects-dialog.png");

        // The quarter mirror: each half is the other one turned over, across and upright.
        var (mx0, my0, mx1, my1) = OnScreen("Mirror");
        var mismatched = 0;
        // Samples every fifth pixel of the left half, two pixels clear of the edges and the middle
        // seam. The partner of x is mx0 + mx1 - 1 - x: between 100 and 300, pixel 102 pairs with
        // 297. Up to three mismatches are allowed.
        for (var y = my0 + 2; y < my1 - 2; y += 5)
        for (var x = mx0 + 2; x < (mx0 + mx1) / 2 - 2; x += 5)
        {
            var p = sharp.GetPixel(x, y);
            if (!Near(p, sharp.GetPixel(mx0 + mx1 - 1 - x, y), 16) || !Near(p, sharp.GetPixel(x, my0 + my1 - 1 - y), 16)) mismatched++;
        }
        Assert.True(mismatched <= 3, $"{mismatched} points of the mirror's halves differ");

        // The title's glyphs: gold at the top of the line, red at its bottom.
        var (tx0, ty0, tx1, ty1) = OnScreen("Title");
        // Collects pixels with strong red, which gold and red share, so the green channel alone
        // tells the two ends of the gradient apart. The row is kept with each colour.
        var ink = new List<(int y, Color32 c)>();
        for (var y = ty0; y < ty1; y++)
        for (var x = tx0; x < tx0 + 260; x++)
            if (sharp.GetPixel(x, y) is { R: > 150 } c) ink.Add((y, c));
        Assert.NotEmpty(ink);
        // Rows count upward, so the largest y is the top. For ink from row 0 to row 40, the
        // quarters compared are the rows above 30 and those below 10.
        int top = ink.Max(i => i.y), bottom = ink.Min(i => i.y);
        double Green(Func<int, bool> rows) => ink.Where(i => rows(i.y)).Average(i => (double)i.c.G);
        var (topGreen, bottomGreen) = (Green(y => y > top - (top - bottom) / 4), Green(y => y < bottom + (top - bottom) / 4));
        Assert.True(topGreen > 170 && bottomGreen < 110, $"green at the top of the title {topGreen:F0}, at its bottom {bottomGreen:F0}");

        // The lit cube shows its green in shades, one a face: some faces turn to the light more than others.
        var (vx0, vy0, vx1, vy1) = OnScreen("Model");
        var greens = new List<int>();
        // Every second pixel is read in both directions, so 500 hits stand for about 2000 pixels
        // of the picture.
        for (var y = vy0; y < vy1; y += 2)
        for (var x = vx0; x < vx1; x += 2)
            if (sharp.GetPixel(x, y) is var c && c.G > c.R + 30 && c.G > c.B + 20) greens.Add(c.G);
        Assert.True(greens.Count > 500, $"{greens.Count} pixels of the model view show the cube's green");
        // Groups greens into bands of 16 and drops bands with 60 samples or fewer, so stray edge
        // pixels cannot pass for a face. Bands two apart differ by at least 17 levels: 95 falls in
        // band 5, 112 in band 7.
        var shades = greens.GroupBy(g => g / 16).Where(g => g.Count() > 60).Select(g => g.Key).ToList();
        Assert.True(shades.Max() - shades.Min() >= 2, $"the cube's faces show shades of green {string.Join(", ", shades.Select(k => k * 16))}");

        // The frame sheet shows one frame at a time, a single dot on its ring, and a later frame shows the dot moved on.
        var (fx0, fy0, fx1, fy1) = OnScreen("Frames");
        // Finds the dot's centre as the mean of its gold pixels. The count is asserted first,
        // which also keeps the division from zero; the distance limit then rejects gold spread
        // over several dots, whose mean would mean nothing.
        Vector2 Dot(Texture2D shot)
        {
            var gold = new List<Vector2>();
            for (var y = fy0; y < fy1; y++)
            for (var x = fx0; x < fx1; x++)
                if (shot.GetPixel(x, y) is { R: > 200, G: > 150, B: < 120 }) gold.Add(new Vector2(x, y));
            Assert.True(gold.Count > 100, $"{gold.Count} gold pixels in the frame sheet");
            var centre = gold.Aggregate(Vector2.Zero, (a, b) => a + b) / gold.Count;
            Assert.True(gold.Max(g => Vector2.Distance(g, centre)) < 14, "the gold is one dot, not the whole sheet's sixteen");
            return centre;
        }
        Assert.True(Vector2.Distance(Dot(sharp), Dot(later)) > 3, "the dot moved on between the two shots");

        // Beside the dialog's box the page shows blurred, through the background the configuration names: neighbouring
        // pixels are much closer than on the sharp page.
        Assert.True(Background().ActiveInHierarchy);
        // Both shots are measured over the same 110 x 100 pixels at the mirror's top left corner,
        // so the ratio compares like with like and needs no absolute level of detail.
        var (detailSharp, detailBlurred) = (ShowcaseRenderTests.Detail(sharp, mx0, my1 - 100, mx0 + 110, my1), ShowcaseRenderTests.Detail(blurred, mx0, my1 - 100, mx0 + 110, my1));
        Assert.True(detailBlurred < 0.5f * detailSharp, $"detail beside the dialog {detailBlurred}, on the sharp page {detailSharp}");
    }

    /// <summary>
    /// Steps before saving so that recent changes are drawn, and once more before the file is read
    /// back. The picture goes to the world's folder under the given name, so names must differ
    /// within a test.
    /// </summary>
    static Texture2D Shot(ClientWorld world, WindowHost window, string name)
    {
        window.Step(3);
        var path = Path.Combine(world.Folder, name);
        window.SaveScreenshot(path);
        window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path))!;
    }
}
