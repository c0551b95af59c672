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
        Assert.Equal(hits[0]["[ShowcaseRender] hit 1".Length..], hits[1]["[ShowcaseRender] hit 2".Length..]);
        Assert.Contains("[ShowcaseRender] blink ended", lines);
        Assert.Contains("[ShowcaseRender] coin landed", lines);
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
        var corners = mask.GetWorldCorners().Select(c => ui.WorldToScreenPoint(c)).ToArray();
        int x0 = (int)corners.Min(c => c.X), x1 = (int)corners.Max(c => c.X);
        int y0 = (int)corners.Min(c => c.Y), y1 = (int)corners.Max(c => c.Y);
        bool Sparkle(Color32 p) => p.B - p.R > 80 && p.G - p.R > 60;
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
        Core.Instance.ParticleMgr!.ClearSceneEffect();
        window.Step(2);
        var plain = Shoot("plain");
        Assert.True(Glow(shot) > 1.05f * Glow(plain), $"around the soldier with the aura {Glow(shot)}, without {Glow(plain)}");
        Assert.DoesNotContain(world.Errors(), e => e.StartsWith("[Shader.Compile]"));
    }
}
