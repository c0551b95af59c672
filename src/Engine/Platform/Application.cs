namespace Engine;

/// <summary>
/// Application-wide state and notices. Hosts queue focus, pause, quit and low-memory notices;
/// the runtime delivers them at the start of the next frame, on the main thread.
/// </summary>
public static class Application
{
    static readonly object Gate = new();
    static readonly Queue<Action<EngineRuntime>> Queued = new();
    static bool focused = true;
    // Set from a signal handler's thread as well as the main one.
    static volatile bool quitRequested;
    static volatile int failure;

    /// <summary>Debug builds are development builds unless the host says otherwise.</summary>
    public static bool IsDevelopmentBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Frames per second the host paces to; -1 runs as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool RunInBackground { get; set; } = true;

    /// <summary>Seconds without input before the screen dims; -1 never dims, -2 keeps the system's setting.</summary>
    public static int SleepTimeout { get; set; } = -2;

    public static bool IsFocused => focused;

    public static bool IsQuitRequested => quitRequested;

    /// <summary>What the host returns when it stops: 0, or the first failure reported.</summary>
    public static int ExitCode => failure;

    public static string Version { get; set; } = "1.0.0";

    public static RuntimePlatform Platform => DeviceInfo.Platform;

    /// <summary>Whether the game runs on a phone, which has touches and no mouse; a host may say so on the desktop.</summary>
    public static bool IsMobilePlatform { get; set; } = RunsOnPhone;

    static bool RunsOnPhone => Platform is RuntimePlatform.Android or RuntimePlatform.IOS;

    public static event Action<bool>? FocusChanged;
    public static event Action<bool>? PauseChanged;
    public static event Action? Quitting;
    public static event Action? LowMemory;

    /// <summary>Raised by <see cref="Interrupt"/>, on the thread that asks.</summary>
    public static event Action? Interrupted;

    /// <summary>Asks the host to stop after this frame. Any thread may ask.</summary>
    public static void Quit(int exitCode = 0)
    {
        quitRequested = true;
        if (exitCode != 0) Fail(exitCode);
    }

    /// <summary>
    /// A quit asked from outside the frame loop (a signal): the host stops after this frame, and whatever keeps the
    /// main thread from the frame's end (a script that does not return) is told to stop. Any thread may ask.
    /// </summary>
    public static void Interrupt()
    {
        Quit();
        Raise(() => Interrupted?.Invoke());
    }

    /// <summary>Marks the run as failed without stopping it: the host goes on, and returns the code when it ends.</summary>
    public static void Fail(int code = 1)
    {
        if (failure == 0) failure = code;
    }

    // Hosts may call these from their own threads.
    public static void QueueFocus(bool value) => Enqueue(rt =>
    {
        if (focused == value) return;
        focused = value;
        Raise(() => FocusChanged?.Invoke(value));
        rt.Notify(c => { if (c.Traits.Focus) c.CallFocus(value); });
    });

    public static void QueuePause(bool value) => Enqueue(rt =>
    {
        Raise(() => PauseChanged?.Invoke(value));
        rt.Notify(c => { if (c.Traits.Pause) c.CallPause(value); });
    });

    public static void QueueLowMemory() => Enqueue(_ => Raise(() => LowMemory?.Invoke()));

    static void Enqueue(Action<EngineRuntime> notice)
    {
        lock (Gate) Queued.Enqueue(notice);
    }

    internal static void DispatchQueuedNotices(EngineRuntime runtime)
    {
        while (true)
        {
            Action<EngineRuntime> next;
            lock (Gate)
            {
                if (Queued.Count == 0) return;
                next = Queued.Dequeue();
            }
            next(runtime);
        }
    }

    internal static void RaiseQuitting(EngineRuntime runtime)
    {
        Raise(() => Quitting?.Invoke());
        runtime.Notify(c => { if (c.Traits.Quit) c.CallQuit(); });
    }

    static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    internal static void Reset()
    {
        lock (Gate) Queued.Clear();
        focused = true;
        quitRequested = false;
        failure = 0;
        TargetFrameRate = -1;
        SleepTimeout = -2;
        IsMobilePlatform = RunsOnPhone;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
        LowMemory = null;
        Interrupted = null;
    }
}
