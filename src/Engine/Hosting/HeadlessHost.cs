using System.Diagnostics;
using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the frame loop with no window and no GPU, on the real clock (paced to the target frame rate)
/// or on a stepped clock; pointer input is injected. Each frame's cameras are drawn through the render world's
/// recorder, unless a window has taken the world over.
/// </summary>
public sealed class HeadlessHost
{
    readonly EngineRuntime runtime;
    readonly PointerAsTouch pointer = new();
    Vector2 pointerPosition;
    bool pointerDown;

    public HeadlessHost(EngineRuntime runtime)
    {
        this.runtime = runtime;
        DeviceInfo.SetNoGraphicsDevice();
        runtime.Render += DrawFrame;
    }

    void DrawFrame()
    {
        var world = RenderWorld.Of(runtime);
        world.Recorder?.DrawFrame(world);
    }

    public EngineRuntime Runtime => runtime;

    public void SetPointer(Vector2 position, bool isDown)
    {
        pointerPosition = position;
        pointerDown = isDown;
    }

    /// <summary>Holds or lets go of a mouse button (0 is the pointer's own, 1 the right, 2 the middle) from the next frame.</summary>
    public void SetMouseButton(int button, bool isDown)
    {
        if (button == 0) pointerDown = isDown;
        else Input.SetKey(KeyCode.Mouse0 + button, isDown);
    }

    /// <summary>Turns the wheel by some notches in the next frame (positive away from the user).</summary>
    public void Scroll(float notches) => Input.AddScroll(new Vector2(0, notches));

    /// <summary>Press and release at one point over the next two frames.</summary>
    public void Click(Vector2 position)
    {
        SetPointer(position, true);
        Step();
        SetPointer(position, false);
        Step();
    }

    /// <summary>Runs frames; on a stepped clock each advances it by its frame step first.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Application.IsQuitRequested; i++)
        {
            if (runtime.Clock.Source is SteppedClock stepped) stepped.Advance(stepped.FrameStep);
            pointer.Feed(pointerPosition, pointerDown);
            runtime.RunFrame();
        }
    }

    /// <summary>Runs until the frame or time limit or a quit request, then shuts down. Returns the exit code.</summary>
    public int Run(int? frames = null, double? seconds = null)
    {
        var started = runtime.Clock.RealTimeSinceStartup;
        var watch = Stopwatch.StartNew();
        var count = 0;
        while (!Application.IsQuitRequested)
        {
            if (frames is { } f && count >= f) break;
            if (seconds is { } s && runtime.Clock.RealTimeSinceStartup - started >= s) break;
            var frameStart = watch.Elapsed.TotalSeconds;
            Step();
            count++;
            if (runtime.Clock.Source is SystemClock) Pace(watch, frameStart);
        }
        runtime.Shutdown();
        return Application.ExitCode;
    }

    static void Pace(Stopwatch watch, double frameStart)
    {
        var rate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        var wait = 1.0 / rate - (watch.Elapsed.TotalSeconds - frameStart);
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}
