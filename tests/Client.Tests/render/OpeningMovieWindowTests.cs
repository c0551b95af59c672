using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

namespace Client.Tests.Render;

/// <summary>The sample's first launch in a window: the opening movie through ffmpeg over the whole width, then the game.</summary>
public sealed class OpeningMovieWindowTests
{
    static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [Fact]
    public void The_first_launch_shows_the_movie_full_width_with_its_skip_button_then_the_game_and_the_next_launch_shows_none()
    {
        using var world = new ClientWorld(firstRun: true);
        SamplePanels.Prepare(world);
        SampleMovie.Ship();
        using (var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "movie", Resizable: false)))
        {
            Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
            // The movie keeps real time: each frame moves the clock by the time it really took.
            world.Clock.FrameStep = 0;
            var watch = Stopwatch.StartNew();
            var last = 0.0;
            var frames = 0;
            void Frame()
            {
                var now = watch.Elapsed.TotalSeconds;
                world.Clock.Advance(now - last);
                last = now;
                window.Step();
                frames++;
            }
            while (Core.Instance.AudioMgr?.MediaPlayer is not { Frame: >= 6 } && watch.Elapsed.TotalSeconds < 20) Frame();
            var audio = Core.Instance.AudioMgr!;
            Assert.NotNull(audio.MediaPlayer);
            var shot = Path.Combine(world.Folder, "movie.png");
            window.SaveScreenshot(shot);
            Frame();
            var screen = Texture2D.LoadImage(File.ReadAllBytes(shot))!;
            var picture = audio.MediaPlayer!.Texture!;

            // Full width: down each side of the screen and across the middle, the screen shows the picture's pixels.
            var matches = 0;
            var samples = 0;
            for (var y = 40; y < 680; y += 40)
            foreach (var x in new[] { 2, 640, 1277 })
            {
                samples++;
                if (Near(screen.GetPixel(x, y), picture.GetPixel(x * 1920 / 1280, y * 1080 / 720), 60)) matches++;
            }
            Assert.True(matches >= samples * 3 / 4, $"{matches} of {samples} samples show the movie");
            // The skip button, top right: its dark plate over the movie, and its light "Skip" letters on the plate.
            var plate = PixelAssert.Count(screen, 1115, 640, 1245, 690, new Color32(15, 81, 86), 30);
            var letters = PixelAssert.Count(screen, 1140, 650, 1220, 680, new Color32(255, 255, 255), 40);
            Assert.True(plate > 2000 && letters > 60, $"plate {plate}, letters {letters}");

            while (frames < 240) Frame();
            Assert.False(audio.IsVideoPlaying());
            var log = world.Messages();
            int At(string text) => log.FindIndex(m => m.Contains(text));
            var order = new[]
            {
                At("[AudioManager.PlayVideo] playing movie.mp4"), At("[AudioManager.StopVideo] movie.mp4 stopped after 45 frames"),
                At("GameMain.OnCGAutoPlayComplete"), At("] StartUpdate,"), At("] OnUpdateComplete,"), At("GameMain.OnResourceInit Complete"),
                At("Game.OnInitOK Complete"), At("[StartPanel] shown"),
            };
            Assert.DoesNotContain(-1, order);
            Assert.Equal(order.Order(), order);
            Assert.Empty(world.Errors());
            world.Shutdown();
        }

        using var second = new ClientWorld(folder: world.Folder);
        SamplePanels.Prepare(second);
        second.Host.Step(60);
        Assert.DoesNotContain(second.Messages(), m => m.Contains("PlayVideo"));
        Assert.Contains(second.Messages(), m => m.Contains("[StartPanel] shown"));
    }
}
