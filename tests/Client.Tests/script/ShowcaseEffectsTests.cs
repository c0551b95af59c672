/*
 * Plays the sample's render page and checks its hits, embers, coin burst, aura and sparkles. Most
 * tests step a world without a window until a log line or an object appears, then read component
 * state. The last one opens a window and measures pixels, once with the aura and once after the
 * scene effects are cleared. Waiting loops have a step limit, so an effect that never comes fails
 * an assertion or a lookup instead of hanging the run.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Client.Tests;

/// <summary>The effects the showcase's render page plays over the field.</summary>
public sealed class ShowcaseEffectsTests
{
    static List<string> Lines(ClientWorld world) => world.Messages().Where(m => m.StartsWith("[ShowcaseRender]", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_page_logs_two_hits_with_one_id_the_end_of_the_blink_and_the_coin_landing()
    {
        using var variable = SampleVariable.Set("Render");
        using var world = SamplePanels.Launch();
        world.Host.Step(270);

        var lines = Lines(world);
        var hits = lines.Where(l => l.StartsWith("[ShowcaseRender] hit ")).Take(2).ToList();
        Assert.Equal(2, hits.Count);
        // Cuts each line after its hit number and compares what remains, so the id only has to be
        // the same in both and its value does not matter.
        Assert.Equal(hits[0]["[ShowcaseRender] hit 1".Length..], hits[1]["[ShowcaseRender] hit 2".Length..]);
        Assert.Contains("[ShowcaseRender] blink ended", lines);
        Assert.Contains("[ShowcaseRender] coin landed", lines);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_embers_over_the_house_turn_drift_and_flicker_and_the_late_one_comes_out_after_its_delay_and_wanders()
    {
        using var variable = SampleVariable.Set("Render");
        using var world = SamplePanels.Launch();
        // The null-conditional call covers both a house not yet made and one whose embers are not
        // yet attached; either keeps the loop going.
        for (var i = 0; i < 400 && SceneObject.FindByName("House")?.GetComponentInChildren<SimpleRotate>() == null; i++) world.Host.Step();
        var house = SceneObject.FindByName("House")!;
        var embers = house.GetComponentInChildren<SimpleRotate>()!.Transform;
        // Inactive objects are searched too, because the late ember is switched off while it
        // waits.
        var late = house.GetComponentInChildren<Delay>(includeInactive: true)!.SceneObject;
        world.Host.Step(2);
        Assert.False(late.ActiveSelf, "the late ember waits out its delay");

        // Taken before the wait, so the rotation has the whole delay plus ten steps to change.
        var turn = embers.LocalRotation;
        for (var i = 0; i < 200 && !late.ActiveSelf; i++) world.Host.Step();
        Assert.True(late.ActiveSelf, "the late ember is out after 1.5 s");
        world.Host.Step(10);
        Assert.NotEqual(turn, embers.LocalRotation);
        // Positions are local to the parent, so an ember left at its parent's origin would still
        // read zero and fail.
        Assert.NotEqual(Vector3.Zero, house.GetComponentInChildren<MoveRandomStartToRandonEnd>()!.Transform.LocalPosition);
        Assert.NotEqual(Vector3.Zero, house.GetComponentInChildren<EffRandomTickPos>()!.Transform.LocalPosition);
        Assert.NotEqual(Vector3.Zero, late.Transform.LocalPosition);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_coin_s_burst_plays_once_clipped_to_its_box_and_sized_by_it_the_aura_sorts_late_and_leaving_clears_the_effects()
    {
        using var variable = SampleVariable.Set("Render");
        using var world = SamplePanels.Launch();
        for (var i = 0; i < 400 && !Lines(world).Contains("[ShowcaseRender] coin landed"); i++) world.Host.Step();
        var purse = SceneObject.FindByName("Purse")!;
        // The burst removes itself when it has played, so it is looked for step by step and
        // examined as soon as it exists.
        for (var i = 0; i < 30 && purse.Find("FxBurst.prefab") == null; i++) world.Host.Step();
        world.Host.Step();
        var burst = purse.Find("FxBurst.prefab")!;
        var sparks = burst.Find("Sparks")!;
        Assert.Equal(new Vector3(1.5f), sparks.Transform.LocalScale);
        var corners = ((RectTransform)burst.Transform).GetWorldCorners();
        var clip = sparks.GetComponent<Renderer>()!.SharedMaterial!;
        // The material's clip bounds must equal the world corners of the burst's own box: the left
        // edge from corner 0, the top edge from corner 2.
        Assert.Equal((corners[0].X, corners[2].Y), (clip.GetFloat("_MinX"), clip.GetFloat("_MaxY")));
        // Single also asserts that the soldier carries exactly one particle renderer; none or two
        // would throw.
        var aura = SceneObject.FindByName("Army1")!.GetComponentsInChildren<ParticleSystemRenderer>().Single();
        Assert.Equal(10, aura.SortingOrder);

        for (var i = 0; i < 120 && !Lines(world).Contains("[ShowcaseRender] burst played out"); i++) world.Host.Step();
        Assert.Contains("[ShowcaseRender] burst played out", Lines(world));
        // Logging the end is not enough: the instance must also be gone from the purse.
        Assert.Null(purse.Find("FxBurst.prefab"));

        // Opening another page takes the place of the render page, which is what makes it clear
        // its effects.
        Core.Instance.LuaMgr!.luaState!.DoString("ShowcasePanel.Open('Texts')");
        world.Host.Step(2);
        Assert.Contains("[ShowcaseRender] effects cleared", Lines(world));
        // The C# reference stays non-null after destruction, so this relies on the engine object's
        // conversion to bool, which Assert.Null would not use.
        Assert.False(aura, "the aura's instance is destroyed with the pools");
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void On_screen_the_soldier_glows_and_no_sparkle_shows_outside_its_mask()
    {
        using var variable = SampleVariable.Set("Render:30");
        using var world = new ClientWorld();
        // The aura's particles are random: a fixed sequence keeps the glow measured the same in every run.
        RandomSource.InitState(7);
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "effects", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);
        // Adds no steps before the capture, unlike a helper that settles the picture first, so
        // callers step as far as they need beforehand.
        Texture2D Shoot(string name)
        {
            var path = Path.Combine(world.Folder, name + ".png");
            window.SaveScreenshot(path);
            window.Step();
            return Texture2D.LoadImage(File.ReadAllBytes(path))!;
        }
        window.Step(90);
        var shot = Shoot("effects");

        // Screen pixels of the mask and a band around it (pictures are read with y up, as screen points).
        var mask = (RectTransform)SceneObject.FindByName("Sparkle")!.Transform;
        var ui = Core.Instance.PanelMgr!.GetUICamera()!;
        // The mask belongs to the interface and is projected with its camera; the soldier further
        // down stands in the field and needs the main camera.
        var corners = mask.GetWorldCorners().Select(c => ui.WorldToScreenPoint(c)).ToArray();
        int x0 = (int)corners.Min(c => c.X), x1 = (int)corners.Max(c => c.X);
        int y0 = (int)corners.Min(c => c.Y), y1 = (int)corners.Max(c => c.Y);
        // Wants blue and green both well above red: (40, 160, 200) passes with 160 and 120, while
        // white gives 0 for both and fails.
        bool Sparkle(Color32 p) => p.B - p.R > 80 && p.G - p.R > 60;
        // Scans a rectangle, borders included, and counts sparkle pixels on one side of the mask's
        // edge. Given the mask itself it counts the inside; given the mask widened by 40 with
        // inside false, it counts only the band around it.
        int Count(int ax, int ay, int bx, int by, bool inside)
        {
            var n = 0;
            for (var y = ay; y <= by; y++)
            for (var x = ax; x <= bx; x++)
            {
                var isInside = x >= x0 && x <= x1 && y >= y0 && y <= y1;
                if (isInside == inside && Sparkle(shot.GetPixel(x, y))) n++;
            }
            return n;
        }

        Assert.True(Count(x0, y0, x1, y1, inside: true) > 200, "sparkles inside the mask");
        Assert.Equal(0, Count(x0 - 40, y0 - 40, x1 + 40, y1 + 40, inside: false));

        var soldier = Camera.Main!.WorldToScreenPoint(SceneObject.FindByName("Army1")!.Transform.Position);
        // Sums red and green over 161 x 121 pixels around the soldier. The screen point is
        // computed once, so both pictures are measured in the same place.
        float Glow(Texture2D picture)
        {
            var sum = 0f;
            for (var dy = -60; dy <= 60; dy++)
            for (var dx = -80; dx <= 80; dx++)
            {
                var p = picture.GetPixel((int)soldier.X + dx, (int)soldier.Y + dy);
                sum += p.R + p.G;
            }
            return sum;
        }
        // Removes the aura while the rest of the scene stays, so the second shot is the baseline
        // for the first.
        Core.Instance.ParticleMgr!.ClearSceneEffect();
        window.Step(2);
        var plain = Shoot("plain");
        Assert.True(Glow(shot) > 1.05f * Glow(plain), $"around the soldier with the aura {Glow(shot)}, without {Glow(plain)}");
        // Looks for shader compile errors alone; other errors do not fail this test.
        Assert.DoesNotContain(world.Errors(), e => e.StartsWith("[Shader.Compile]"));
    }
}
