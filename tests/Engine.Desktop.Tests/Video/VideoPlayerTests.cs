/*
 * Plays real clips through the video player and checks timing, colours, sound, errors and
 * clean-up, with decoding either in this process or in ffmpeg child programs. A test makes a
 * runtime, sets a backend on it through Player or Screen, opens a clip and then pumps frames with
 * RunUntil, because pictures arrive from a decoder working in real time. Colours are judged
 * against ffmpeg's own RGB conversion, both in the texture's pixels and in a window screenshot.
 * ChildPrograms then tells whether a decoder program or thread outlived the player. Log messages
 * gather in one list per test instance.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.UI;

namespace Engine.Desktop.Tests.Video;

/// <summary>How the backend decodes: in this process through the libraries, or through the programs when they cannot be loaded.</summary>
public enum Decoding { InProcess, Program }

/// <summary>The video player on ffmpeg: pictures on screen at the clip's pace in ffmpeg's colours, its sound, its failures, and no decoder left behind.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Doubles as its own lock: OnLog adds to it while holding it, so a message logged from another
    /// thread cannot corrupt the list.
    /// </summary>
    readonly List<(LogType type, string message)> logs = new();
    /// <summary>
    /// xunit makes a new instance for each test case, so each case has its own folder and fixed
    /// file names such as "notes.mp4" do not collide.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("video-test-").FullName;

    /// <summary>
    /// MessageLogged is static and outlives the instance, so this subscription has to be paired
    /// with the removal in Dispose; otherwise messages of later tests would land in this list too.
    /// </summary>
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
        // A folder that cannot be deleted, for instance because something in it is still in use,
        // does not fail a test whose checks have passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The backend the game makes, or one that finds no libraries where it is told to look and falls back to the programs.</summary>
    static FfmpegVideoBackend Backend(Decoding decoding) =>
        decoding == Decoding.InProcess ? new FfmpegVideoBackend() : new FfmpegVideoBackend(libraryFolder: "/no-such-libraries");

    /// <summary>A player with a sound source of its own; the runtime decodes through the given backend.</summary>
    static VideoPlayer Player(EngineRuntime runtime, IVideoBackend backend)
    {
        // The backend belongs to the runtime, not to the player, so it is set before the player
        // exists and can be swapped later by another SetBackend call. PlayOnAwake is turned off on
        // the source so that it does not start by itself before a clip is opened.
        VideoPlayer.SetBackend(runtime, backend);
        var o = new SceneObject("movie");
        o.AddComponent<AudioSource>().PlayOnAwake = false;
        return o.AddComponent<VideoPlayer>();
    }

    /// <summary>Runs frames until the condition holds, waiting for the decoder in real time; false after the limit.</summary>
    static bool RunUntil(Func<bool> done, Action frame, double seconds = 10)
    {
        // The limit runs on a stopwatch, not on the runtime's clock, so it also ends tests whose
        // clock is stepped by hand. The condition is checked before each frame: if it already
        // holds, no frame runs. The sleep of a millisecond gives the decoder's threads and
        // programs time to work.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            frame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>No decoder program is left and every decoding thread has ended.</summary>
    static bool NothingDecodes() => RunUntil(() => ChildPrograms.Decoders().Count == 0 && ChildPrograms.DecodingThreads() == 0, () => { }, 5);

    /// <summary>The clip under a name a shell would split, expand or take as an option.</summary>
    string AwkwardCopy()
    {
        // The folder name holds a space, a semicolon, quotes and a command substitution, and the
        // file name starts like an ffmpeg option. File.Copy refuses to overwrite, so this can be
        // called once per test.
        var dir = Directory.CreateDirectory(Path.Combine(folder, "a b;'$(touch x)'")).FullName;
        var path = Path.Combine(dir, "-i clip.mp4");
        File.Copy(TestClips.SmallClip, path);
        return path;
    }

    /// <summary>
    /// A window of that size whose canvas shows a player's pictures over all of it, the player decoding through the
    /// given backend in place of the one the window installs.
    /// </summary>
    static (WindowHost Window, VideoPlayer Player) Screen(EngineRuntime runtime, IVideoBackend backend, int width, int height)
    {
        // Order matters here: the window is opened first and Player sets the backend afterwards,
        // so the given backend replaces the window's. Anchors from zero to one with no size delta
        // stretch the image over the whole canvas, whatever the window's size. The caller disposes
        // of the window.
        var window = new WindowHost(runtime, new WindowSettings(width, height, "video", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var screen = new SceneObject("Screen");
        var rect = RectTransform.Ensure(screen);
        rect.SetParent(canvas.Transform, false);
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        var player = Player(runtime, backend);
        player.TargetImage = screen.AddComponent<RawImage>();
        return (window, player);
    }

    /// <summary>
    /// Compares two pictures that may differ in size by sampling both at the centres of a 16 by 16
    /// grid and averaging the three colour channels. With flipped set, the second picture is read
    /// upside down.
    /// </summary>
    static float MeanDifference(Texture2D screen, Texture2D picture, bool flipped)
    {
        float sum = 0;
        const int n = 16;
        for (var j = 0; j < n; j++)
        for (var i = 0; i < n; i++)
        {
            // For i = 0, u is 0.03125, which is column 10 of a 320-wide screen and column 5 of a
            // 160-wide picture. The half step keeps u and v strictly between 0 and 1, so the index
            // stays inside the picture, mirrored or not.
            float u = (i + 0.5f) / n, v = (j + 0.5f) / n;
            var s = screen.GetPixel((int)(u * screen.Width), (int)(v * screen.Height));
            var p = picture.GetPixel((int)(u * picture.Width), (int)((flipped ? 1 - v : v) * picture.Height));
            sum += (Math.Abs(s.R - p.R) + Math.Abs(s.G - p.G) + Math.Abs(s.B - p.B)) / 3f;
        }
        return sum / (n * n);
    }

    /// <summary>
    /// Follows one clip from opening to its end on the system clock, with the same expectations for
    /// both ways of decoding. The timing ranges are wide because frames run on a machine that may
    /// be busy.
    /// </summary>
    [Theory]
    [InlineData(Decoding.InProcess)]
    [InlineData(Decoding.Program)]
    public void A_clip_plays_full_screen_at_its_own_pace_with_its_sound_and_leaves_no_decoder(Decoding decoding)
    {
        var runtime = new EngineRuntime(new SystemClock());
        var (window, player) = Screen(runtime, Backend(decoding), WindowWorld.Width, WindowWorld.Height);
        using var _ = window;
        double firstAt = 0, finishedAt = 0;
        Color32[]? first = null;
        // Time and pixels are taken inside the event, while the texture still shows the first
        // picture; a few frames later it would hold another one.
        player.FirstFrameReady += p => (firstAt, first) = (runtime.Clock.RealTimeSinceStartup, p.Texture!.GetPixels32());
        player.Finished += _ => finishedAt = runtime.Clock.RealTimeSinceStartup;

        Assert.True(player.Open(AwkwardCopy(), autoStart: true));
        Assert.True(RunUntil(() => first != null, () => window.Step()), "the first picture comes");
        var shot = Path.Combine(folder, "first.png");
        // The screenshot is asked for before a step and its file is read after that step, so keep
        // the three in this order. The clip goes on playing meanwhile, which is one reason the
        // comparison below is loose.
        window.SaveScreenshot(shot);
        window.Step();
        var picture = Texture2D.LoadImage(File.ReadAllBytes(shot))!;
        var texture = new Texture2D(160, 90, first!);
        Assert.True(MeanDifference(picture, texture, flipped: false) < 24, $"upright {MeanDifference(picture, texture, false)}");
        // The upside-down reading must fit more than twice as badly. Without this, a pattern that
        // looks alike both ways up could pass the check above even when drawn flipped.
        Assert.True(MeanDifference(picture, texture, flipped: true) > 2 * MeanDifference(picture, texture, flipped: false));
        var sound = player.AudioOutput!;
        Assert.True(sound.IsPlaying);
        // The clip's tone is as long as its pictures, 1.5 s, give or take a tenth for the
        // encoder's padding.
        Assert.InRange(sound.Clip!.Length, 1.4f, 1.6f);

        Assert.True(RunUntil(() => runtime.Clock.RealTimeSinceStartup > firstAt + 0.5, () => window.Step()));
        // Half a second at 30 pictures per second is about frame 15, with five frames of slack on
        // either side.
        Assert.InRange(player.Frame, 10, 20);
        Assert.NotEqual(first, player.Texture!.GetPixels32());
        // Checked in mid-play, when a decoder program must exist if programs decode. For the
        // in-process case it proves that the backend did not quietly fall back to them.
        Assert.Equal(decoding == Decoding.Program, ChildPrograms.Decoders().Count > 0);

        Assert.True(RunUntil(() => finishedAt > 0, () => window.Step()), "the clip finishes");
        // Measured from the first picture, so the time the decoder takes to start does not count.
        // The lower bound catches a clip that is rushed through, the upper one a clip that lags.
        Assert.InRange(finishedAt - firstAt, 1.45, 2.2);
        // 1.5 s at 30 per second makes 45 pictures, numbered from 0, so the last one is 44 and it
        // stays the current frame after the player has closed.
        Assert.Equal(44, player.Frame);
        Assert.False(player.IsOpen);
        Assert.True(NothingDecodes());
        Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception);
        runtime.Shutdown();
    }

    /// <summary>
    /// Clips as ffmpeg's own encoders make them, in each kind of layout, bit depth, range and matrix a decoder hands
    /// over, and ones that have to be converted on the way (packed RGB, interleaved colour): the file extension and the
    /// encoder's settings.
    /// </summary>
    public static TheoryData<string, string, string[]> Clips => new()
    {
        { "H.264 4:2:0 untagged", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p"] },
        { "H.264 4:2:0 BT.709", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-colorspace", "bt709"] },
        { "H.264 4:2:0 full range (yuvj)", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuvj420p"] },
        { "H.264 4:4:4 full range", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv444p", "-color_range", "pc"] },
        { "H.264 4:2:2 full range BT.709", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv422p", "-color_range", "pc", "-colorspace", "bt709"] },
        { "H.264 4:2:2 10-bit", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv422p10le"] },
        { "H.264 4:2:0 10-bit full range BT.709", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p10le", "-color_range", "pc", "-colorspace", "bt709"] },
        { "H.264 4:4:4 10-bit BT.2020", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv444p10le", "-colorspace", "bt2020nc"] },
        { "H.264 RGB", "mp4", ["-c:v", "libx264rgb", "-preset", "ultrafast", "-pix_fmt", "bgr24"] },
        { "VP9 4:2:0 BT.709", "webm", ["-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-pix_fmt", "yuv420p", "-colorspace", "bt709"] },
        { "VP9 4:4:0 full range", "webm", ["-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-pix_fmt", "yuv440p", "-color_range", "pc"] },
        { "VP9 4:2:0 10-bit full range", "webm", ["-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-pix_fmt", "yuv420p10le", "-color_range", "pc"] },
        { "VP9 4:4:4 SMPTE 240M", "webm", ["-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-pix_fmt", "yuv444p", "-colorspace", "smpte240m"] },
        { "VP9 RGB", "webm", ["-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-pix_fmt", "gbrp"] },
        { "MPEG-4 4:2:0", "mp4", ["-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p"] },
        { "MPEG-4 4:2:0 full range BT.709", "mkv", ["-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", "-color_range", "pc", "-colorspace", "bt709"] },
        { "H.264 4:2:0 FCC", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-colorspace", "fcc"] },
        { "PNG packed RGB", "mkv", ["-c:v", "png", "-pix_fmt", "rgb24"] },
        { "raw interleaved 4:2:0 full range", "nut", ["-c:v", "rawvideo", "-pix_fmt", "nv12", "-color_range", "pc"] },
        { "raw packed 4:2:2 BT.709", "nut", ["-c:v", "rawvideo", "-pix_fmt", "yuyv422", "-colorspace", "bt709"] },
    };

    /// <summary>
    /// Crosses each clip with both ways of decoding: 20 clips give 40 cases. A row added to Clips
    /// is therefore tested through the libraries and through the programs without further changes.
    /// </summary>
    public static TheoryData<string, string, string[], Decoding> ClipsEachWay()
    {
        var rows = new TheoryData<string, string, string[], Decoding>();
        foreach (var row in Clips)
            foreach (var decoding in Enum.GetValues<Decoding>())
                rows.Add((string)row[0], (string)row[1], (string[])row[2], decoding);
        return rows;
    }

    /// <summary>
    /// Averages over every pixel and the three colour channels, ignoring alpha. Unlike the sampling
    /// version above, it needs two pictures of equal size in the same row order.
    /// </summary>
    static float MeanDifference(Color32[] a, Color32[] b)
    {
        Assert.Equal(a.Length, b.Length);
        long sum = 0;
        for (var i = 0; i < a.Length; i++) sum += Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
        return sum / (3f * a.Length);
    }

    /// <summary>
    /// Over the pixels where ffmpeg's picture is flat (every pixel within two of it within 2 levels), the mean
    /// difference in levels of the channel most off, and the share of pixels more than 4 levels off: there
    /// interpolated colour and nearest colour agree, so only the range, the matrix and the sample depth decide.
    /// </summary>
    static (float Mean, float OffShare) FlatDifference(Color32[] reference, Color32[] shown, int width, int height)
    {
        // The distance of two colours is their worst channel, not an average: (10, 20, 30) against
        // (12, 20, 25) gives 5. A fault that shifts one channel is thus not diluted by the other
        // two.
        static int Channel(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
        long sum = 0;
        int count = 0, off = 0;
        // The two-pixel border is left out so that the 5 by 5 neighbourhood of each tested pixel
        // stays inside the picture.
        for (var y = 2; y < height - 2; y++)
        for (var x = 2; x < width - 2; x++)
        {
            // Flatness is judged on the reference alone. If the shown picture had a say, a badly
            // drawn area could drop out of the measurement. Both inner loops stop at the first
            // neighbour that differs by more than 2.
            var at = reference[y * width + x];
            var flat = true;
            for (var dy = -2; dy <= 2 && flat; dy++)
            for (var dx = -2; dx <= 2 && flat; dx++)
                flat = Channel(at, reference[(y + dy) * width + x + dx]) <= 2;
            if (!flat) continue;
            var d = Channel(at, shown[y * width + x]);
            sum += d;
            if (d > 4) off++;
            count++;
        }
        // Demands that more than an eighth of the picture is flat, which is 1800 pixels at 160 by
        // 90. That keeps the result from resting on a handful of pixels and rules out a division
        // by zero below.
        Assert.True(count > width * height / 8, $"only {count} flat pixels");
        return (sum / (float)count, off / (float)count);
    }

    /// <summary>Both pictures agree with each other as ffmpeg's RGB and ours: flat colour to rounding, edges loosely.</summary>
    static void SameColours(string name, Color32[] ffmpeg, Color32[] shown, int width, int height)
    {
        // Two measures work together: the flat areas are held to a tight limit that shows a wrong
        // range or matrix, while the mean over the whole picture has a loose one that shows
        // misplaced rows or planes.
        var (flat, offShare) = FlatDifference(ffmpeg, shown, width, height);
        // ffmpeg's integer conversion of subsampled colour is 1 to 2 levels off the exact one on flat colour; a range
        // or matrix gone wrong puts the pattern's bars 5 to 15 off.
        Assert.True(flat < 2.5 && offShare < 0.01, $"{name}: flat colour {flat:F2} levels apart, {offShare:P1} more than 4");
        // Interpolated colour differs from ffmpeg's at sharp edges; planes read askew cost tens.
        Assert.True(MeanDifference(ffmpeg, shown) < 8, $"{name}: {MeanDifference(ffmpeg, shown):F2} levels apart");
    }

    /// <summary>
    /// Checks the colours that GetPixels32 returns, without a window. The clip is opened without
    /// starting it, and the first picture still arrives; a Frame of 0 or more is the sign that it
    /// has. FfmpegPicture hands its rows over bottom first, so both arrays can be compared index by
    /// index.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipsEachWay))]
    public void Pictures_come_in_the_colours_ffmpeg_s_own_rgb_conversion_gives(string name, string extension, string[] settings, Decoding decoding)
    {
        var clip = TestClips.Pattern(160, 90, extension, settings);
        var runtime = new EngineRuntime(new SystemClock());
        var player = Player(runtime, Backend(decoding));
        Assert.True(player.Open(clip, autoStart: false));
        Assert.True(RunUntil(() => player.Frame >= 0, runtime.RunFrame), "the first picture comes");

        SameColours(name, TestClips.FfmpegPicture(clip, 160, 90), player.Texture!.GetPixels32(), 160, 90);
        runtime.Shutdown();
    }

    /// <summary>
    /// Picks five of the clips for the in-process way and adds one for the program, six cases in
    /// all. The clips are chosen by their exact names, so renaming one in Clips drops it from this
    /// list without any error.
    /// </summary>
    public static TheoryData<string, string, string[], Decoding> OnScreen()
    {
        var rows = new TheoryData<string, string, string[], Decoding>();
        foreach (var row in Clips)
        {
            var clip = (string)row[0];
            if (clip is "H.264 4:2:2 full range BT.709" or "H.264 4:2:0 10-bit full range BT.709" or "VP9 4:4:0 full range" or "H.264 RGB" or "raw interleaved 4:2:0 full range")
                rows.Add(clip, (string)row[1], (string[])row[2], Decoding.InProcess);
        }
        rows.Add("H.264 4:2:0 untagged", "mp4", ["-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p"], Decoding.Program);
        return rows;
    }

    /// <summary>
    /// The GPU's colour against ffmpeg's, at a width whose rows the decoder pads and whose colour planes have an odd
    /// width: planes of 8 and 16 bits uploaded from the decoder's rows, colour shifted only where it is subsampled.
    /// </summary>
    [Theory]
    [MemberData(nameof(OnScreen))]
    public void The_gpu_draws_the_picture_as_ffmpeg_converts_it(string name, string extension, string[] settings, Decoding decoding)
    {
        // Halving 150 by 86 gives colour planes of 75 by 43, odd both ways. The window has exactly
        // the clip's size, so one screen pixel stands for one picture pixel and the strict
        // comparison of SameColours can be used.
        var clip = TestClips.Pattern(150, 86, extension, settings);
        var runtime = new EngineRuntime(new SystemClock());
        var (window, player) = Screen(runtime, Backend(decoding), 150, 86);
        using var _ = window;
        // Without autoStart the player stays on the first picture, so the step that follows the
        // screenshot request still shows the picture that FfmpegPicture decodes.
        Assert.True(player.Open(clip, autoStart: false));
        Assert.True(RunUntil(() => player.Frame >= 0, () => window.Step()), "the first picture comes");

        var shot = Path.Combine(folder, "shot.png");
        window.SaveScreenshot(shot);
        window.Step();
        var picture = Texture2D.LoadImage(File.ReadAllBytes(shot))!;
        // Checked first because SameColours indexes both arrays with the width and height it is
        // given.
        Assert.Equal((150, 86), (picture.Width, picture.Height));
        SameColours(name, TestClips.FfmpegPicture(clip, 150, 86), picture.GetPixels32(), 150, 86);
        runtime.Shutdown();
    }

    /// <summary>
    /// Four ways to end playback, each with both ways of decoding, give eight cases. The names are
    /// matched in the test's switch, where "shut down" is the default branch.
    /// </summary>
    public static TheoryData<string, Decoding> Closings()
    {
        var rows = new TheoryData<string, Decoding>();
        foreach (var closing in new[] { "stop", "destroy", "deactivate", "shut down" })
            foreach (var decoding in Enum.GetValues<Decoding>())
                rows.Add(closing, decoding);
        return rows;
    }

    /// <summary>
    /// Interrupts a clip after its first picture, well before its 1.5 s are over, and expects
    /// silence: being closed from outside counts neither as finishing nor as an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Closings))]
    public void Closing_a_playing_video_ends_its_decoder_without_an_event(string closing, Decoding decoding)
    {
        var runtime = new EngineRuntime(new SystemClock());
        var player = Player(runtime, Backend(decoding));
        var events = 0;
        player.Finished += _ => events++;
        player.ErrorReceived += (_, _) => events++;
        Assert.True(player.Open(TestClips.SmallClip, autoStart: true));
        Assert.True(RunUntil(() => player.Frame >= 0, runtime.RunFrame));
        // Makes sure something is decoding before the closing, in the program case too; otherwise
        // the later check that nothing decodes would prove nothing.
        Assert.True(ChildPrograms.DecodingThreads() > 0);

        switch (closing)
        {
            case "stop": player.Stop(); break;
            case "destroy": EngineObject.Destroy(player.SceneObject); break;
            case "deactivate": player.SceneObject.SetActive(false); break;
            default: runtime.Shutdown(); break;
        }
        // One more frame lets work that is put off to a frame, such as a destruction, take effect.
        // After a shutdown there is no running runtime to step.
        if (closing != "shut down") runtime.RunFrame();

        // The message is built after NothingDecodes has returned, so its counts tell what was
        // still there once the wait of up to five seconds had ended.
        Assert.True(NothingDecodes(), $"{ChildPrograms.Decoders().Count} programs, {ChildPrograms.DecodingThreads()} threads left");
        Assert.False(player.IsOpen);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// The reasons are beginnings, not whole messages: ffprobe's line goes on with the program's
    /// own words after the colon. A named pipe is refused in process, while the program would block
    /// on it, which the stalled-decoder test below makes use of.
    /// </summary>
    public static TheoryData<Decoding, string, string> Failures => new()
    {
        { Decoding.InProcess, "text", "the file could not be opened: Invalid data found when processing input" },
        { Decoding.InProcess, "fifo", "the path is not a regular file" },
        { Decoding.Program, "text", "ffprobe ended with 1: " },
    };

    /// <summary>
    /// Open succeeds for these files because they exist; what is wrong with them is found while
    /// decoding starts and arrives later through ErrorReceived. The same reason must also reach the
    /// log, preceded by the path.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_file_that_is_no_video_fails_with_the_decoder_s_reason(Decoding decoding, string file, string reason)
    {
        var runtime = new EngineRuntime(new SteppedClock());
        var player = Player(runtime, Backend(decoding));
        string? told = null;
        player.ErrorReceived += (_, r) => told = r;
        var path = Path.Combine(folder, "notes.mp4");
        if (file == "text") File.WriteAllText(path, "just some text");
        else Assert.Equal(0, mkfifo(path, 0b110_000_000));

        Assert.True(player.Open(path, autoStart: true));
        Assert.True(RunUntil(() => told != null, runtime.RunFrame), "the failure is told");
        Assert.StartsWith(reason, told);
        Assert.Contains(logs, l => l.type == LogType.Error && l.message.StartsWith($"[VideoPlayer] {path}: {reason}"));
        Assert.True(NothingDecodes());
    }

    /// <summary>
    /// The five seconds are counted on the runtime's clock, which the test moves by hand, so it
    /// need not wait that long. A named pipe without a writer gives a decoder that is alive but
    /// stuck.
    /// </summary>
    [Fact]
    public void A_decoder_program_that_sends_no_picture_for_five_seconds_of_real_time_is_an_error_and_is_killed()
    {
        var clock = new SteppedClock();
        var runtime = new EngineRuntime(clock);
        var player = Player(runtime, Backend(Decoding.Program));
        string? reason = null;
        player.ErrorReceived += (_, r) => reason = r;
        // Opening a pipe nobody writes to blocks the decoder for ever.
        var fifo = Path.Combine(folder, "stalled.mp4");
        Assert.Equal(0, mkfifo(fifo, 0b110_000_000));

        Assert.True(player.Open(fifo, autoStart: true));
        // Waiting until the program exists gives the final NothingDecodes its meaning: the program
        // was there and has been ended, rather than never started.
        Assert.True(RunUntil(() => ChildPrograms.Decoders().Count > 0, runtime.RunFrame), "the decoder starts");
        // 4.9 s is just under the limit and must stay quiet; another 0.2 s makes 5.1 s and must
        // report.
        clock.Advance(4.9);
        runtime.RunFrame();
        Assert.Null(reason);
        clock.Advance(0.2);
        runtime.RunFrame();

        Assert.Equal("no picture came for 5 s", reason);
        Assert.False(player.IsOpen);
        Assert.True(NothingDecodes());
    }

    /// <summary>
    /// Makes a named pipe in the file system and returns 0 on success, which the callers assert.
    /// They pass 0b110_000_000, octal 600: reading and writing for the owner.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>A folder whose ffmpeg library files are some other library, which tells no version.</summary>
    string ImpostorLibraries()
    {
        // The links carry the file names the backend looks for but lead to zlib, so loading works
        // and the failure comes one step later, when the version is asked for. If zlib were not at
        // that path, loading itself would fail and the expected reason would not match.
        var dir = Directory.CreateDirectory(Path.Combine(folder, "impostors")).FullName;
        foreach (var file in new[] { "libavutil.so.57", "libavcodec.so.59", "libavformat.so.59", "libswscale.so.6" })
            File.CreateSymbolicLink(Path.Combine(dir, file), "/usr/lib/x86_64-linux-gnu/libz.so.1");
        return dir;
    }

    /// <summary>
    /// Covers two stages of the fallback: a folder that does not exist, so the first library cannot
    /// be loaded, and one whose libraries load but are not ffmpeg's. In both the clip must still
    /// play, with a warning rather than an error.
    /// </summary>
    [Theory]
    [InlineData("missing", "libavutil.so.57 could not be loaded")]
    [InlineData("not ffmpeg's", "libavutil.so.57 tells no version")]
    public void Without_usable_libraries_videos_decode_through_the_program_and_the_log_says_why(string libraries, string why)
    {
        var runtime = new EngineRuntime(new SystemClock());
        var player = Player(runtime, new FfmpegVideoBackend(libraryFolder: libraries == "missing" ? Path.Combine(folder, "none") : ImpostorLibraries()));

        Assert.True(player.Open(TestClips.SmallClip, autoStart: true));
        Assert.True(RunUntil(() => player.Frame >= 0, runtime.RunFrame), "the first picture comes");
        Assert.NotEmpty(ChildPrograms.Decoders());
        lock (logs) Assert.Contains((LogType.Warning, $"[FfmpegVideoBackend.LoadLibraries] videos decode through the ffmpeg program: {why}"), logs);
        // The clip is still playing at this point, so the shutdown has to come before the check
        // that no decoder is left.
        runtime.Shutdown();
        Assert.True(NothingDecodes());
    }

    /// <summary>
    /// Goes through three refusals in turn: a backend that finds neither libraries nor program, no
    /// backend at all, and a working backend with a missing file. Here Open itself returns false,
    /// unlike with a broken file, whose failure comes later as an event.
    /// </summary>
    [Fact]
    public void Without_ffmpeg_a_backend_or_the_file_nothing_opens_and_the_reason_is_one_error_line()
    {
        var runtime = new EngineRuntime(new SteppedClock());
        var player = Player(runtime, new FfmpegVideoBackend(ffmpeg: "no-such-ffmpeg", libraryFolder: Path.Combine(folder, "none")));

        Assert.False(VideoPlayer.IsSupported(out var reason));
        Assert.Equal("'no-such-ffmpeg' was not found (install ffmpeg)", reason);
        Assert.False(player.Open(TestClips.SmallClip, autoStart: true));
        VideoPlayer.SetBackend(runtime, null);
        Assert.False(player.Open(TestClips.SmallClip, autoStart: true));
        VideoPlayer.SetBackend(runtime, new FfmpegVideoBackend());
        var missing = Path.Combine(folder, "missing.mp4");
        Assert.False(player.Open(missing, autoStart: true));

        // The whole list of errors is compared in order, so a refusal that logs twice, or an error
        // logged by IsSupported, would fail the test as well.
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
