using Engine.Desktop.Tests;
using Engine;
using Engine.Desktop;
using GameFramework;

namespace Client.Tests;

/// <summary>
/// A newcomer's tour in one window: from the start screen every place opens by a click of the X server's mouse, shows
/// itself, and Esc brings the start screen back.
/// </summary>
public sealed class SampleTourWindowTests
{
    const string Title = "tour";

    static Texture2D Shoot(WindowHost window, ClientWorld world, string name)
    {
        var path = Path.Combine(world.Folder, name + ".png");
        window.SaveScreenshot(path);
        window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path), name)!;
    }

    /// <summary>The share of a picture's pixels (every fourth on both axes) that differ clearly from those given.</summary>
    static double Differing(Texture2D shot, Func<int, int, Color32> other)
    {
        var (n, all) = (0, 0);
        for (var y = 0; y < shot.Height; y += 4)
            for (var x = 0; x < shot.Width; x += 4, all++)
            {
                var (p, q) = (shot.GetPixel(x, y), other(x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return (double)n / all;
    }

    static double Differing(Texture2D a, Texture2D b) => Differing(a, b.GetPixel);

    /// <summary>The share of pixels that differ clearly from the commonest colour: near 0 for a blank frame.</summary>
    static double Drawn(Texture2D shot)
    {
        var common = shot.GetPixels32().GroupBy(p => p).MaxBy(g => g.Count())!.Key;
        return Differing(shot, (_, _) => common);
    }

    static void RunUntil(WindowHost window, Func<bool> done, string what, int frames)
    {
        for (var i = 0; i < frames && !done(); i++) window.Step();
        Assert.True(done(), what);
    }

    /// <summary>The line that tells a place has opened: the bag's own, a showcase page's, a demo's.</summary>
    static string FirstLinePrefix(SceneObject entry, bool scene) => scene ? "[Demo]" : entry.Name == "bag" ? "[BagPanel]" : "[Showcase";

    [Fact]
    public void From_the_start_screen_every_place_opens_by_a_click_shows_itself_and_Esc_comes_back_without_an_error()
    {
        BigMapSystem.Reset();
        using var world = new ClientWorld();
        try
        {
            using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, Title, Resizable: false));
            Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
            SampleGame.Prepare(world);
            Application.TargetFrameRate = 0;
            int Shown() => world.Messages().Count(m => m == "[StartPanel] shown");
            RunUntil(window, () => Shown() == 1, "the start screen shows", 300);
            window.Step(10);
            var mouse = new XServerInput(Title);
            var start = SceneObject.FindByName("Start")!;
            var home = Shoot(window, world, "start");
            Assert.True(Drawn(home) > 0.2, $"the start screen is drawn: {Drawn(home):P0}");

            var places = new[] { "Content/Panels", "Content/Scenes" }
                .SelectMany(column => start.Find(column)!.Transform.Children.Select(c => (entry: c.SceneObject, scene: column.EndsWith("Scenes")))).ToList();
            Assert.Equal(14, places.Count);
            foreach (var (entry, scene) in places)
            {
                var before = world.Messages().Count;
                var prefix = FirstLinePrefix(entry, scene);
                mouse.Click(window, StartScreenTests.Centre(entry));
                RunUntil(window, () => world.Messages().Skip(before).Any(m => m.StartsWith(prefix, StringComparison.Ordinal)),
                    $"{entry.Name} printed its first {prefix} line", 900);
                // Long enough for its first models and effects to come in.
                window.Step(90);
                var shot = Shoot(window, world, entry.Name);
                Assert.True(Differing(shot, home) > 0.1, $"{entry.Name} differs from the start screen: {Differing(shot, home):P0}");
                // A blank frame shows one colour, with only the corner's frame counter in another (about 1 %).
                Assert.True(Drawn(shot) > 0.02, $"{entry.Name} is not a blank frame: {Drawn(shot):P0}");

                var shown = Shown();
                mouse.Key(window, "Escape");
                RunUntil(window, () => Shown() > shown, $"Esc from {entry.Name} brings back the start screen", 300);
                // A panel takes one click in a short while.
                window.Step(20);
            }
            Assert.True(world.Errors().Count == 0, string.Join("\n", world.Errors()));
            Assert.DoesNotContain(world.ReadLogFile(), l => l.Contains("][Error]:") || l.Contains("][Exception]:"));
        }
        finally { BigMapSystem.Reset(); }
    }
}
