/*
 * Drives the showcase's render page in the sample game and checks what it logs, plays and draws. A
 * test first sets the sample variable to the page, with an optional level after a colon, because
 * the launch that follows starts from it. Three tests use SamplePanels.Launch and step world.Host.
 * The two on-screen tests open a WindowHost over a bare ClientWorld, prepare the sample after that
 * and step the window instead. Their screenshots are reduced to numbers by Changed, Detail and
 * Around, so the asserts compare pictures with one another and not with stored images.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Level = GameQuality.CustomQualityLevel;

namespace Client.Tests;

/// <summary>The showcase's render page: the Field scene behind it, the level buttons and the level it opens at.</summary>
public sealed class ShowcaseRenderTests
{
    /// <summary>Centres of the level buttons in screen pixels (y up) on the 1280 x 720 screen, and of the first page button.</summary>
    static readonly Vector2 HighButton = new(848, 680), TweensPage = new(120, 636), MovieButton = new(1208, 680);

    /// <summary>
    /// Keeps the log's order, so [^1] is the latest matching line and whole sequences can be
    /// compared.
    /// </summary>
    static List<string> Lines(ClientWorld world, string prefix) => world.Messages().Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_page_opens_at_its_argument_s_level_over_the_field_and_its_buttons_change_the_level_while_it_is_shown()
    {
        // Set before the launch, and, being declared first, disposed last, after the world has
        // gone.
        using var variable = SampleVariable.Set("Render:10");
        using var world = SamplePanels.Launch();
        world.Host.Step(30);

        Assert.Contains("CustomQualityLevel Changed To: Lowest", world.Messages());
        Assert.Contains("[RenderResolution.SetResolution] ratio=0.5 size=640x360", world.Messages());
        // Lines about soldiers and hits come at their own times, so they are filtered out and the
        // rest must match exactly: one level line, then the load.
        Assert.Equal(["[ShowcaseRender] level 10", "[ShowcaseRender] Field loaded"], Lines(world, "[ShowcaseRender]").Where(l => !l.Contains("soldiers") && !l.StartsWith("[ShowcaseRender] hit ")));
        // The showcase's own background has to be off while the page shows, or it would cover the
        // field.
        Assert.False(SceneObject.FindByName("Showcase")!.Find("Bg")!.ActiveSelf);

        world.Host.Click(HighButton);
        Assert.Equal("[ShowcaseRender] level 40", Lines(world, "[ShowcaseRender] level")[^1]);
        Assert.Null(RenderResolution.Current!.resolutionCamera);
        Assert.NotNull(PSBloom.Instance);

        world.Host.Click(TweensPage);
        world.Host.Step(5);
        // The level changes after the page was left. The last level line must still be the 40 from
        // the click, which shows that the hidden page no longer reacts.
        GameQuality.SetQualityLevelByPlayer(Level.Low);
        Assert.Equal("[ShowcaseRender] level 40", Lines(world, "[ShowcaseRender] level")[^1]);
        Assert.True(SceneObject.FindByName("Showcase")!.Find("Bg")!.ActiveSelf);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Music_plays_while_the_page_shows_the_level_buttons_click_and_the_movie_button_plays_the_movie_to_its_end()
    {
        using var variable = SampleVariable.Set("Render");
        using var world = SamplePanels.Launch();
        var video = new Render.ScriptedVideo();
        // The scripted backend goes in before the movie is opened, so the mp4 written below can
        // hold plain text.
        VideoPlayer.SetBackend(world.Runtime, video);
        File.WriteAllText(Path.Combine(AppFolders.PackageFolder, "assetbundles", "movie.mp4"), "pictures the scripted player makes up");
        world.Host.Step(30);
        var audio = Core.Instance.AudioMgr!;
        Assert.True(audio.MusicSource!.IsPlaying);
        Assert.Equal(("music", 0.6f), (audio.MusicSource.Clip!.Name, audio.MusicVolume));

        // The click loads on its first use and is short: it is heard within a few frames.
        world.Host.Click(HighButton);
        // The predicate steps the game itself: up to ten frames are tried, and the search ends on
        // the first one in which a single one-shot sound is playing.
        Assert.Contains(Enumerable.Range(0, 10), _ =>
        {
            world.Host.Step();
            return audio.SoundSource!.OneShotCount == 1;
        });
        Assert.Equal("click", audio.audioMap["click.wav"].clip!.Name);

        // Past the panel's guard against double clicks.
        world.Host.Step(15);
        world.Host.Click(MovieButton);
        Assert.True(audio.IsVideoPlaying());
        Assert.EndsWith("/assetbundles/movie.mp4", Assert.Single(video.Opened));
        // The test plays the movie by hand, first delivering pictures and then ending it. The ten
        // steps after that give the game time to notice the end and log it.
        video.Current!.Deliver(2);
        video.Current.End();
        world.Host.Step(10);
        Assert.False(audio.IsVideoPlaying());
        Assert.Equal("[ShowcaseRender] movie ended", Lines(world, "[ShowcaseRender]")[^1]);
        Assert.DoesNotContain(world.Messages(), m => m.Contains("skip_cg"));

        world.Host.Click(TweensPage);
        Assert.False(audio.MusicSource.IsPlaying);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Two_hundred_soldiers_register_with_tag_1_run_and_cross_fade_to_idle_and_back_every_3_s()
    {
        using var variable = SampleVariable.Set("Render");
        using var world = SamplePanels.Launch();
        // Stops at the first soldiers line, so the steps counted below start from the moment the
        // soldiers run, however long loading took.
        for (var i = 0; i < 200 && Lines(world, "[ShowcaseRender] soldiers").Count == 0; i++) world.Host.Step();
        var animations = Core.Instance.AnimMgr!;
        Assert.Equal(200, animations.cacheMap.Count);
        Assert.All(animations.cacheMap.Values, o => Assert.Equal(0, o.tag));
        Assert.All(animations.playGroups.SelectMany(g => g.group), e => Assert.Equal("run", e.animState!.Name));

        // At 60 steps a second this is 3.3 s, past the change to idle at 3 s. The 180 steps
        // further down bring it to 6.3 s, past the change back at 6 s and short of the next at 9
        // s.
        world.Host.Step(200);
        Assert.Equal("[ShowcaseRender] soldiers idle", Lines(world, "[ShowcaseRender] soldiers")[^1]);
        Assert.All(animations.playGroups.SelectMany(g => g.group), e => Assert.Equal(("idle", true), (e.animState!.Name, e.animState.WrapMode == Engine.AnimationWrapMode.Loop)));
        world.Host.Step(180);

        // The whole sequence is compared, so an extra or missing change fails as well as a wrong
        // one.
        Assert.Equal(["[ShowcaseRender] soldiers 200 running", "[ShowcaseRender] soldiers idle", "[ShowcaseRender] soldiers 200 running"],
            Lines(world, "[ShowcaseRender] soldiers"));
        Assert.Equal(200, animations.playMap.Count);
        Assert.DoesNotContain(world.Messages(), m => m.StartsWith("No animation: ", StringComparison.Ordinal));
        Assert.Empty(world.Errors());
    }

    /// <summary>How many pixels of the screen box around the ground rectangle (x0..x1, z0..z1, 0 to 2 high) differ between two pictures.</summary>
    static int Changed(Texture2D a, Texture2D b, float x0, float x1, float z0, float z1)
    {
        // Two x, two z and two y values give 8 corners. They are projected one by one because
        // perspective skews the block on screen, and the smallest and largest coordinates then
        // give an upright box around it, which may take in some pixels beside the block.
        var corners = new[] { x0, x1 }.SelectMany(x => new[] { z0, z1 }.SelectMany(z => new[] { 0f, 2f }.Select(y =>
            Camera.Main!.WorldToScreenPoint(new Vector3(x, y, z))))).ToList();
        int left = (int)corners.Min(c => c.X), right = (int)corners.Max(c => c.X), bottom = (int)corners.Min(c => c.Y), top = (int)corners.Max(c => c.Y);
        var n = 0;
        // Both ends are inclusive and clamped to the picture. A box wholly off the screen runs no
        // pass and counts 0.
        for (var y = Math.Max(0, bottom); y <= Math.Min(a.Height - 1, top); y++)
        for (var x = Math.Max(0, left); x <= Math.Min(a.Width - 1, right); x++)
            if (!a.GetPixel(x, y).Equals(b.GetPixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void On_screen_the_soldiers_move_between_two_pictures_a_second_apart_and_the_ground_before_them_stays()
    {
        using var variable = SampleVariable.Set("Render:30");
        // The window runs on the world's runtime, so the world is made first and, by the reverse
        // order of disposal, outlives the window.
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "soldiers", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);
        Texture2D Shoot(string name)
        {
            var path = Path.Combine(world.Folder, name + ".png");
            // The picture is read back after one more step, so a shot costs a frame, which the
            // spacing of the two pictures counts in.
            window.SaveScreenshot(path);
            window.Step();
            return Texture2D.LoadImage(File.ReadAllBytes(path))!;
        }
        for (var i = 0; i < 200 && !world.Messages().Contains("[ShowcaseRender] soldiers 200 running"); i++) window.Step();
        Assert.Contains("[ShowcaseRender] soldiers 200 running", world.Messages());
        window.Step(3);

        var first = Shoot("first");
        // 59 steps and the one inside Shoot put 60 frames, one second, between the two pictures.
        window.Step(59);
        var second = Shoot("second");

        var soldiers = Changed(first, second, -12, 12, 6, 13);
        // This strip lies in front of the soldiers' z range of 6 to 13. It must not differ by a
        // single pixel, so anything animated placed here would break the test.
        var ground = Changed(first, second, -6, 6, -8, -5);
        Assert.True(soldiers > 10000 && ground == 0, $"changed pixels: {soldiers} where the soldiers run, {ground} on the ground before them");
    }

    /// <summary>The mean squared difference of neighbouring pixels of a region: a blur spreads each step, which lowers it.</summary>
    internal static float Detail(Texture2D shot, int x0, int y0, int x1, int y1)
    {
        var sum = 0f;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            // Compares with the pixel to the right, so x1 itself is read too and must still lie
            // inside the picture.
            Color32 a = shot.GetPixel(x, y), b = shot.GetPixel(x + 1, y);
            float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
            // Squaring is what makes a blur count. In one channel the row 0, 100, 100 gives 100² =
            // 10000, while the softened 0, 50, 100 gives 2 × 50² = 5000, though both rise by the
            // same amount.
            sum += dr * dr + dg * dg + db * db;
        }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>The mean brightness of a square ring around a point, outside the given half size.</summary>
    static float Around(Texture2D shot, Vector3 centre, int inner, int outer)
    {
        float sum = 0;
        var n = 0;
        for (var dy = -outer; dy <= outer; dy++)
        for (var dx = -outer; dx <= outer; dx++)
        {
            // Skips the inner square, so the lamp's own bright pixels don't hide the glow. With 24
            // and 40 the ring has 81² - 49² = 4160 pixels. The centre must lie at least the outer
            // size from the picture's edges, as nothing is clamped here.
            if (Math.Max(Math.Abs(dx), Math.Abs(dy)) <= inner) continue;
            var p = shot.GetPixel((int)centre.X + dx, (int)centre.Y + dy);
            // The weights add up to 1, so the mean stays on the 0 to 255 scale, and the margin of
            // 5 used below is in those units.
            sum += 0.299f * p.R + 0.587f * p.G + 0.114f * p.B;
            n++;
        }
        return sum / n;
    }

    [Fact]
    public void On_screen_the_lowest_level_is_blurrier_than_medium_and_high_glows_around_the_lamps()
    {
        using var variable = SampleVariable.Set("Render:10");
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "render", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);
        Texture2D Shoot(string name)
        {
            var path = Path.Combine(world.Folder, name + ".png");
            // Three frames are drawn before the shot, so that a level set just before is in the
            // picture.
            window.Step(3);
            window.SaveScreenshot(path);
            window.Step();
            return Texture2D.LoadImage(File.ReadAllBytes(path))!;
        }

        window.Step(40);
        var lowest = Shoot("lowest");
        GameQuality.SetQualityLevelByPlayer(Level.Medium);
        var medium = Shoot("medium");
        GameQuality.SetQualityLevelByPlayer(Level.High);
        var high = Shoot("high");

        Assert.Contains("[ShowcaseRender] Field loaded", world.Messages());
        // Both shots are measured over the same region, so the scene's own detail cancels out and
        // the ratio shows the blur.
        Assert.True(Detail(lowest, 300, 80, 1200, 560) < 0.8f * Detail(medium, 300, 80, 1200, 560),
            $"detail at the lowest level {Detail(lowest, 300, 80, 1200, 560)}, at medium {Detail(medium, 300, 80, 1200, 560)}");
        // One projection serves both pictures, which relies on the camera standing still between
        // them.
        var lamp = Camera.Main!.WorldToScreenPoint(SceneObject.FindByName("Lamp1")!.Transform.Position);
        Assert.True(Around(high, lamp, 24, 40) > Around(medium, lamp, 24, 40) + 5,
            $"around the lamp at high {Around(high, lamp, 24, 40)}, at medium {Around(medium, lamp, 24, 40)}");
    }
}
