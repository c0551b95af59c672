using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs the frame loop in a raylib window: input is read when a frame begins, the render world is drawn on the
/// runtime's Render event, sound is followed after it, videos decode through ffmpeg, closing the window quits. On a stepped clock each frame moves it by one frame step,
/// so a window run repeats exactly, as a headless one does.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly EngineRuntime runtime;
    readonly WindowSettings settings;
    X11Connection? display;
    DesktopInput? input;
    NativeResources? resources;
    FrameDrawer? drawer;
    IRenderDevice? headlessDevice;
    DesktopAudio? audio;
    string? screenshotPath;
    bool screenshotFailed;
    int appliedFrameRate = int.MinValue;

    public WindowHost(EngineRuntime runtime, WindowSettings? settings = null)
    {
        this.runtime = runtime;
        this.settings = settings ?? new WindowSettings();
    }

    public bool IsOpen => drawer != null;

    /// <summary>Whether a window can be opened here: raylib crashes outright when an X11 machine has no display.</summary>
    public static bool DisplayAvailable =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>How long the host waits for an X display that refuses connections, as one does while it resets.</summary>
    static readonly TimeSpan DisplayPatience = TimeSpan.FromSeconds(5);

    /// <summary>Opens the window; false (with an error line) when there is no display or it cannot be made.</summary>
    public bool Open()
    {
        if (IsOpen) return true;
        if (!DisplayAvailable)
        {
            EngineLog.Error("[WindowHost.Open] no display to open a window on (set DISPLAY, run under xvfb-run, or pass --headless)");
            return false;
        }
        // raylib ends the process when the display refuses its connection: it is asked only while ours holds the
        // display (the refusal is logged there).
        if (X11Connection.DisplayIsX11 && (display = X11Connection.Open(DisplayPatience)) == null) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (settings.Resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(1, settings.Width), Math.Max(1, settings.Height), settings.Title);
        if (!Raylib.IsWindowReady())
        {
            EngineLog.Error("[WindowHost.Open] the window could not be created");
            CloseDisplay();
            return false;
        }
        // Escape is the game's (the back key on phones), not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        GraphicsContextInfo.Record();
        resources = new NativeResources();
        var world = RenderWorld.Of(runtime);
        drawer = new FrameDrawer(resources, world);
        headlessDevice = world.Device;
        world.Device = drawer;
        input = new DesktopInput(display != null ? XInputPointer.Attach(display) : null);
        audio = new DesktopAudio(runtime);
        VideoPlayer.SetBackend(runtime, new FfmpegVideoBackend());
        UpdateScreenSize();
        runtime.BeginFrame += OnBeginFrame;
        runtime.Render += OnRender;
        return true;
    }

    /// <summary>Saves the picture of the next frame drawn as a PNG file.</summary>
    public void SaveScreenshot(string path) => screenshotPath = path;

    /// <summary>Runs frames; a closed window asks the application to quit.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Application.IsQuitRequested && IsOpen; i++)
        {
            if (runtime.Clock.Source is SteppedClock stepped) stepped.Advance(stepped.FrameStep);
            runtime.RunFrame();
            if (Raylib.WindowShouldClose()) Application.Quit();
        }
    }

    /// <summary>
    /// Opens the window and runs until the frame or time limit, a quit request or the window closing; with a
    /// screenshot path the last frame is saved (one frame when no limit is given). Shuts the runtime down and
    /// returns the exit code.
    /// </summary>
    public int Run(int? frames = null, double? seconds = null, string? screenshot = null)
    {
        if (!Open()) return 1;
        if (screenshot != null && seconds == null) frames ??= 1;
        var started = runtime.Clock.RealTimeSinceStartup;
        for (var count = 0; !Application.IsQuitRequested; count++)
        {
            if (frames is { } f && count >= f) break;
            // When the time is up, one more frame draws the picture to save.
            var timeUp = seconds is { } s && runtime.Clock.RealTimeSinceStartup - started >= s;
            if (timeUp && screenshot == null) break;
            if (screenshot != null && (timeUp || (frames is { } last && count == last - 1))) SaveScreenshot(screenshot);
            Step();
            if (timeUp) break;
        }
        runtime.Shutdown();
        Close();
        return screenshotFailed ? 1 : Application.ExitCode;
    }

    void OnBeginFrame()
    {
        var rate = Application.TargetFrameRate;
        if (rate != appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate > 0 ? rate : 0);
            appliedFrameRate = rate;
        }
        UpdateScreenSize();
        input!.Poll();
    }

    static void UpdateScreenSize()
    {
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
    }

    void OnRender()
    {
        Raylib.BeginDrawing();
        drawer!.Draw(Screen.Width, Screen.Height, (float)runtime.Clock.GameTime);
        if (screenshotPath != null)
        {
            TakeScreenshot(screenshotPath);
            screenshotPath = null;
        }
        Raylib.EndDrawing();
        audio!.Update();
    }

    void TakeScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        if (!Raylib.ExportImage(image, path))
        {
            EngineLog.Error($"[WindowHost.Screenshot] could not write {path}");
            screenshotFailed = true;
        }
        Raylib.UnloadImage(image);
    }

    /// <summary>Frees every native resource and closes the window.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        runtime.BeginFrame -= OnBeginFrame;
        runtime.Render -= OnRender;
        drawer!.Dispose();
        // Requests after the window closed are recorded again, as before it opened.
        RenderWorld.Of(runtime).Device = headlessDevice!;
        resources!.Dispose();
        audio!.Dispose();
        audio = null;
        VideoPlayer.SetBackend(runtime, null);
        drawer = null;
        resources = null;
        input = null;
        Raylib.CloseWindow();
        CloseDisplay();
    }

    void CloseDisplay()
    {
        display?.Dispose();
        display = null;
    }

    public void Dispose() => Close();
}
