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

    public static bool IsQuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    public static string Version { get; set; } = "1.0.0";

    public static RuntimePlatform Platform => DeviceInfo.Platform;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IOS;

    public static event Action<bool>? FocusChanged;
    public static event Action<bool>? PauseChanged;
    public static event Action? Quitting;
    public static event Action? LowMemory;

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        IsQuitRequested = true;
        if (exitCode != 0 || ExitCode == 0) ExitCode = exitCode;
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
        IsQuitRequested = false;
        ExitCode = 0;
        TargetFrameRate = -1;
        SleepTimeout = -2;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
        LowMemory = null;
    }
}
