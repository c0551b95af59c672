using System.Diagnostics;
using System.Numerics;
using Engine.UI;

namespace Engine.Desktop.Tests.Video;

/// <summary>The video player on ffmpeg: pictures on screen at the clip's pace, its sound, its failures, and no decoder left behind.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    readonly List<(LogType type, string message)> logs = new();
    readonly string folder = Directory.CreateTempSubdirectory("video-test-").FullName;

    public VideoPlayerTests()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.MessageLogged += OnLog;
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (logs) logs.Add((type, message));
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLog;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A player with a sound source of its own; the runtime decodes through ffmpeg.</summary>
    static VideoPlayer Player(EngineRuntime runtime, IVideoBackend? backend = null)
    {
        VideoPlayer.SetBackend(runtime, backend ?? new FfmpegVideoBackend());
        var o = new SceneObject("movie");
        o.AddComponent<AudioSource>().PlayOnAwake = false;
        return o.AddComponent<VideoPlayer>();
    }

    /// <summary>Runs frames until the condition holds, waiting for the decoder in real time; false after the limit.</summary>
    static bool RunUntil(Func<bool> done, Action frame, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            frame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The clip under a name a shell would split, expand or take as an option.</summary>
    string AwkwardCopy()
    {
        var dir = Directory.CreateDirectory(Path.Combine(folder, "a b;'$(touch x)'")).FullName;
        var path = Path.Combine(dir, "-i clip.mp4");
        File.Copy(TestClips.SmallClip, path);
        return path;
    }

    static float MeanDifference(Texture2D screen, Texture2D picture, bool flipped)
    {
        float sum = 0;
        const int n = 16;
        for (var j = 0; j < n; j++)
        for (var i = 0; i < n; i++)
        {
            float u = (i + 0.5f) / n, v = (j + 0.5f) / n;
            var s = screen.GetPixel((int)(u * screen.Width), (int)(v * screen.Height));
            var p = picture.GetPixel((int)(u * picture.Width), (int)((flipped ? 1 - v : v) * picture.Height));
            sum += (Math.Abs(s.R - p.R) + Math.Abs(s.G - p.G) + Math.Abs(s.B - p.B)) / 3f;
        }
        return sum / (n * n);
    }

    [Fact]
    public void A_clip_plays_full_screen_at_its_own_pace_with_its_sound_and_leaves_no_decoder()
    {
        var runtime = new EngineRuntime(new SystemClock());
        using var window = new WindowHost(runtime, new WindowSettings(WindowWorld.Width, WindowWorld.Height, "video", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var screen = new SceneObject("Screen");
        var rect = RectTransform.Ensure(screen);
        rect.SetParent(canvas.Transform, false);
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        var player = Player(runtime);
        player.TargetImage = screen.AddComponent<RawImage>();
        double firstAt = 0, finishedAt = 0;
        Color32[]? first = null;
        player.FirstFrameReady += p => (firstAt, first) = (runtime.Clock.RealTimeSinceStartup, p.Texture!.GetPixels32());
        player.Finished += _ => finishedAt = runtime.Clock.RealTimeSinceStartup;

        Assert.True(player.Open(AwkwardCopy(), autoStart: true));
        Assert.True(RunUntil(() => first != null, () => window.Step()), "the first picture comes");
        var shot = Path.Combine(folder, "first.png");
        window.SaveScreenshot(shot);
        window.Step();
        var picture = Texture2D.LoadImage(File.ReadAllBytes(shot))!;
        var texture = new Texture2D(160, 90, first!);
        Assert.True(MeanDifference(picture, texture, flipped: false) < 24, $"upright {MeanDifference(picture, texture, false)}");
        Assert.True(MeanDifference(picture, texture, flipped: true) > 2 * MeanDifference(picture, texture, flipped: false));
        var sound = player.AudioOutput!;
        Assert.True(sound.IsPlaying);
        Assert.InRange(sound.Clip!.Length, 1.4f, 1.6f);

        Assert.True(RunUntil(() => runtime.Clock.RealTimeSinceStartup > firstAt + 0.5, () => window.Step()));
        Assert.InRange(player.Frame, 10, 20);
        Assert.NotEqual(first, player.Texture!.GetPixels32());
        Assert.NotEmpty(ChildPrograms.Decoders());

        Assert.True(RunUntil(() => finishedAt > 0, () => window.Step()), "the clip finishes");
        Assert.InRange(finishedAt - firstAt, 1.45, 2.2);
        Assert.Equal(44, player.Frame);
        Assert.False(player.IsOpen);
        Assert.Empty(ChildPrograms.Decoders());
        Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception);
        runtime.Shutdown();
    }

    /// <summary>A short pattern clip made with the given output settings, in this test's folder.</summary>
    string MakeClip(string name, int width, int height, params string[] settings)
    {
        var path = Path.Combine(folder, name + ".mp4");
        var arguments = new List<string> { "-nostdin", "-v", "error", "-f", "lavfi", "-i", $"testsrc2=size={width}x{height}:rate=30:duration=0.2", "-c:v", "libx264" };
        arguments.AddRange(settings);
        arguments.Add(path);
        Assert.Equal("", RunFfmpeg(arguments, out _));
        return path;
    }

    /// <summary>The clip's first picture as ffmpeg itself turns it into RGBA, bottom row first.</summary>
    static Color32[] FfmpegPicture(string clip, string filters)
    {
        var error = RunFfmpeg(["-nostdin", "-v", "error", "-i", "file:" + clip, "-frames:v", "1", "-vf", "vflip," + filters, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"], out var bytes);
        Assert.Equal("", error);
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bytes).ToArray();
    }

    static string RunFfmpeg(IEnumerable<string> arguments, out byte[] output)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        var error = ffmpeg.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        ffmpeg.StandardOutput.BaseStream.CopyTo(bytes);
        ffmpeg.WaitForExit();
        output = bytes.ToArray();
        return error.Result.Trim();
    }

    static float MeanDifference(Color32[] a, Color32[] b)
    {
        Assert.Equal(a.Length, b.Length);
        long sum = 0;
        for (var i = 0; i < a.Length; i++) sum += Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
        return sum / (3f * a.Length);
    }

    public static TheoryData<string, string[], string, VideoColorSpace, bool> ColourFormats => new()
    {
        { "untagged", ["-pix_fmt", "yuv420p"], "null", VideoColorSpace.Bt601, false },
        { "bt709", ["-pix_fmt", "yuv420p", "-colorspace", "bt709", "-color_range", "tv"], "scale=in_color_matrix=bt709:in_range=tv", VideoColorSpace.Bt709, false },
        { "full range", ["-pix_fmt", "yuvj420p"], "null", VideoColorSpace.Bt601, true },
        { "full range 4:4:4", ["-pix_fmt", "yuv444p", "-color_range", "pc"], "format=yuvj420p", VideoColorSpace.Bt601, true },
    };

    [Theory]
    [MemberData(nameof(ColourFormats))]
    public void Pictures_come_in_the_colours_ffmpeg_gives_for_the_clip_s_matrix_and_range(string name, string[] settings, string reference, VideoColorSpace space, bool fullRange)
    {
        var clip = MakeClip(name.Replace(' ', '-'), 160, 90, settings);
        var runtime = new EngineRuntime(new SystemClock());
        var player = Player(runtime);
        Assert.True(player.Open(clip, autoStart: false));
        Assert.True(RunUntil(() => player.Frame >= 0, runtime.RunFrame), "the first picture comes");

        var texture = player.Texture!;
        Assert.Equal((space, fullRange), (texture.ColorSpace, texture.FullRange));
        var difference = MeanDifference(FfmpegPicture(clip, reference), texture.GetPixels32());
        Assert.True(difference < 3, $"{name}: {difference}");
        runtime.Shutdown();
    }

    [Fact]
    public void The_gpu_draws_the_picture_as_ffmpeg_converts_it_also_at_a_width_whose_rows_are_not_word_aligned()
    {
        var clip = MakeClip("odd", 150, 86, "-pix_fmt", "yuv420p");
        var runtime = new EngineRuntime(new SystemClock());
        using var window = new WindowHost(runtime, new WindowSettings(150, 86, "video", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var screen = new SceneObject("Screen");
        var rect = RectTransform.Ensure(screen);
        rect.SetParent(canvas.Transform, false);
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        var player = Player(runtime);
        player.TargetImage = screen.AddComponent<RawImage>();
        Assert.True(player.Open(clip, autoStart: false));
        Assert.True(RunUntil(() => player.Frame >= 0, () => window.Step()), "the first picture comes");

        var shot = Path.Combine(folder, "odd.png");
        window.SaveScreenshot(shot);
        window.Step();
        var picture = Texture2D.LoadImage(File.ReadAllBytes(shot))!;
        Assert.Equal((150, 86), (picture.Width, picture.Height));
        var difference = MeanDifference(FfmpegPicture(clip, "null"), picture.GetPixels32());
        // Flat colours agree within 2 levels; interpolated colour differs from ffmpeg's at sharp edges and in the
        // pattern's noise patch. Rows read askew or a wrong matrix cost tens.
        Assert.True(difference < 8, $"{difference}");
        runtime.Shutdown();
    }

    public static TheoryData<string> Closings => new() { "stop", "destroy", "deactivate", "shut down" };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Closing_a_playing_video_kills_and_reaps_its_decoder_without_an_event(string closing)
    {
        var runtime = new EngineRuntime(new SystemClock());
        var player = Player(runtime);
        var events = 0;
        player.Finished += _ => events++;
        player.ErrorReceived += (_, _) => events++;
        Assert.True(player.Open(TestClips.SmallClip, autoStart: true));
        Assert.True(RunUntil(() => player.Frame >= 0, runtime.RunFrame));
        Assert.NotEmpty(ChildPrograms.Decoders());

        switch (closing)
        {
            case "stop": player.Stop(); break;
            case "destroy": EngineObject.Destroy(player.SceneObject); break;
            case "deactivate": player.SceneObject.SetActive(false); break;
            default: runtime.Shutdown(); break;
        }
        if (closing != "shut down") runtime.RunFrame();

        Assert.Empty(ChildPrograms.Decoders());
        Assert.False(player.IsOpen);
        Assert.Equal(0, events);
    }

    [Fact]
    public void A_file_that_is_no_video_fails_with_the_decoder_s_reason()
    {
        var clock = new SteppedClock();
        var runtime = new EngineRuntime(clock);
        var player = Player(runtime);
        string? reason = null;
        player.ErrorReceived += (_, r) => reason = r;
        var path = Path.Combine(folder, "notes.mp4");
        File.WriteAllText(path, "just some text");

        Assert.True(player.Open(path, autoStart: true));
        Assert.True(RunUntil(() => reason != null, runtime.RunFrame), "the failure is told");
        Assert.StartsWith("ffprobe ended with 1: ", reason);
        Assert.Contains(logs, l => l.type == LogType.Error && l.message.StartsWith($"[VideoPlayer] {path}: ffprobe ended with 1"));
        Assert.Empty(ChildPrograms.Decoders());
    }

    [Fact]
    public void A_decoder_that_sends_no_picture_for_five_seconds_of_real_time_is_an_error_and_is_killed()
    {
        var clock = new SteppedClock();
        var runtime = new EngineRuntime(clock);
        var player = Player(runtime);
        string? reason = null;
        player.ErrorReceived += (_, r) => reason = r;
        // Opening a pipe nobody writes to blocks the decoder for ever.
        var fifo = Path.Combine(folder, "stalled.mp4");
        Assert.Equal(0, mkfifo(fifo, 0b110_000_000));

        Assert.True(player.Open(fifo, autoStart: true));
        Assert.True(RunUntil(() => ChildPrograms.Decoders().Count > 0, runtime.RunFrame), "the decoder starts");
        clock.Advance(4.9);
        runtime.RunFrame();
        Assert.Null(reason);
        clock.Advance(0.2);
        runtime.RunFrame();

        Assert.Equal("no picture came for 5 s", reason);
        Assert.False(player.IsOpen);
        Assert.Empty(ChildPrograms.Decoders());
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [Fact]
    public void Without_ffmpeg_a_backend_or_the_file_nothing_opens_and_the_reason_is_one_error_line()
    {
        var runtime = new EngineRuntime(new SteppedClock());
        var player = Player(runtime, new FfmpegVideoBackend(ffmpeg: "no-such-ffmpeg"));

        Assert.False(VideoPlayer.IsSupported(out var reason));
        Assert.Equal("'no-such-ffmpeg' was not found (install ffmpeg)", reason);
        Assert.False(player.Open(TestClips.SmallClip, autoStart: true));
        VideoPlayer.SetBackend(runtime, null);
        Assert.False(player.Open(TestClips.SmallClip, autoStart: true));
        VideoPlayer.SetBackend(runtime, new FfmpegVideoBackend());
        var missing = Path.Combine(folder, "missing.mp4");
        Assert.False(player.Open(missing, autoStart: true));

        lock (logs)
            Assert.Equal(
                [
                    "[VideoPlayer.Open] no video player: 'no-such-ffmpeg' was not found (install ffmpeg)",
                    "[VideoPlayer.Open] no video player: this host has no video backend",
                    $"[VideoPlayer.Open] no video file at '{missing}'",
                ],
                logs.Where(l => l.type == LogType.Error).Select(l => l.message));
    }
}
