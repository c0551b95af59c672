using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;

namespace GameFramework;

/// <summary>
/// Takes every engine log message, queues it for the writer thread, which appends it to the log file
/// and, in debug builds, mirrors it over UDP; the same thread reports a main thread that stopped
/// counting frames while the application has focus.
/// </summary>
public sealed class LogManager : IMonoMgr
{
    /// <summary>Seconds without a frame, while focused, before the writer reports a lock-up.</summary>
    public static float MainThreadStallSeconds = 15f;

    const int StartDelayMilliseconds = 1000;
    const int PassIntervalMilliseconds = 200;
    static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(10);

    readonly bool[] mEnableLogType = new bool[5];
    bool mEnableUdp;
    volatile bool mIsDestroy;
    readonly ConcurrentQueue<LogEntry> mLogQueue = new();
    readonly ManualResetEventSlim mWake = new();
    LogWriter? mWriter;
    Thread? mThread;

    /// <summary>True when this run mirrors its lines over UDP (debug builds that ask for it).</summary>
    public bool EnableUdp => mEnableUdp;

    protected override void Awake()
    {
        var path = GameBaseConfig.LocalLogPathName;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        var debug = GameBaseConfig.IsDebugBuild();
        mEnableLogType[(int)LogType.Error] = true;
        mEnableLogType[(int)LogType.Assert] = true;
        mEnableLogType[(int)LogType.Exception] = true;
        mEnableLogType[(int)LogType.Warning] = debug;
        mEnableLogType[(int)LogType.Log] = debug;
        var cfg = StaticConfig.data;
        mEnableUdp = debug && cfg is { EnableUdpLog: true };

        var watch = Stopwatch.StartNew();
        mWriter = new LogWriter(mLogQueue, path, Core.Instance, () => watch.Elapsed.TotalSeconds, MainThreadStallSeconds,
            mEnableUdp ? cfg!.LogUdpIP : "", cfg?.LogUdpPort ?? 0);
        mThread = new Thread(ThreadProc) { IsBackground = true, Name = "LogManager" };
        mThread.Start();
    }

    protected override void OnEnable() => EngineLog.MessageLogged += LogCallback;

    // At shut-down the other managers still log while they close: the log stays subscribed to the end.
    protected override void OnDisable()
    {
        if (!EngineRuntime.Current.IsShuttingDown) EngineLog.MessageLogged -= LogCallback;
    }

    protected override void OnDestroy()
    {
        var runtime = EngineRuntime.Current;
        if (runtime.IsShuttingDown) runtime.ShutdownCompleted += FinishWriting;
        else FinishWriting();
    }

    /// <summary>Waits for the writer to put down every line still queued and close the file.</summary>
    void FinishWriting()
    {
        EngineLog.MessageLogged -= LogCallback;
        mIsDestroy = true;
        mWake.Set();
        if (mThread != null && !mThread.Join(ShutdownWait))
            Console.Error.WriteLine("[LogManager.OnDestroy] the log writer did not finish in time");
    }

    /// <summary>Any thread may log; the queue takes many producers.</summary>
    void LogCallback(string logString, string stackTrace, LogType type)
    {
        if ((uint)type >= (uint)mEnableLogType.Length || !mEnableLogType[(int)type] || mWriter!.Discarding) return;
        mLogQueue.Enqueue(new LogEntry(DateTime.UtcNow.Ticks, type, logString, stackTrace ?? ""));
    }

    void ThreadProc()
    {
        mWake.Wait(StartDelayMilliseconds);
        var writer = mWriter!;
        writer.Open();
        while (!mIsDestroy)
        {
            // A backlog is worked off pass after pass; the pause is for a quiet queue.
            if (!writer.Pass()) mWake.Wait(PassIntervalMilliseconds);
        }
        writer.Close();
    }
}
