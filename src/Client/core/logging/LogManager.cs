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
    public const float DefaultMainThreadStallSeconds = 15f;

    /// <summary>Seconds without a frame, while focused, before the writer reports a lock-up.</summary>
    public static float MainThreadStallSeconds = DefaultMainThreadStallSeconds;

    public const int DefaultQueueCapacity = 65_536;

    /// <summary>How long a line waits for room in a full queue before it is dropped and counted.</summary>
    internal static readonly TimeSpan QueueFullWait = TimeSpan.FromMilliseconds(50);

    static int queueCapacity = DefaultQueueCapacity;

    const int StartDelayMilliseconds = 1000;
    const int PassIntervalMilliseconds = 200;
    static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(10);

    readonly bool[] mEnableLogType = new bool[5];
    bool mEnableUdp;
    volatile bool mIsDestroy;
    LogQueue? mLogQueue;
    readonly ManualResetEventSlim mWake = new();
    LogWriter? mWriter;
    Thread? mThread;
    int mWriterThreadId;

    /// <summary>Lines the queue holds before a logging thread has to wait; taken when the log manager is created. A value below 1 is refused.</summary>
    public static int QueueCapacity
    {
        get => queueCapacity;
        set
        {
            if (value < 1)
            {
                EngineLog.Error($"[LogManager.QueueCapacity] {value} refused, the capacity stays {queueCapacity}");
                return;
            }
            queueCapacity = value;
        }
    }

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
        // A full queue brings the writer at once, out of its start delay or its pause.
        mLogQueue = new LogQueue(queueCapacity, QueueFullWait, mWake.Set);
        mWriter = new LogWriter(mLogQueue, path, Core.Instance, () => watch.Elapsed.TotalSeconds, MainThreadStallSeconds,
            mEnableUdp ? cfg!.LogUdpIP : "", cfg?.LogUdpPort ?? 0);
        mThread = new Thread(ThreadProc) { IsBackground = true, Name = "LogManager" };
        mWriterThreadId = mThread.ManagedThreadId;
        mThread.Start();
    }

    /// <summary>The lines logged before this manager existed go first, with their own times; then it listens.</summary>
    protected override void OnEnable()
    {
        var early = EarlyLogLines.Take(out var dropped);
        foreach (var entry in early)
            if (Written(entry.Type)) mLogQueue!.Add(entry, mayWait: false);
        if (dropped > 0)
            mLogQueue!.Add(new LogEntry(DateTime.UtcNow.Ticks, LogType.Error,
                $"[LogManager.OnEnable] {dropped} lines logged before the log manager started were dropped", ""), mayWait: false);
        EngineLog.MessageLogged += LogCallback;
    }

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

    /// <summary>
    /// Waits for the writer to put down every line still queued and close the file. The log stays subscribed until
    /// then, so the writer's own last lines (a count of dropped lines) still reach the file.
    /// </summary>
    void FinishWriting()
    {
        mIsDestroy = true;
        mWake.Set();
        if (mThread != null && !mThread.Join(ShutdownWait))
            Console.Error.WriteLine("[LogManager.OnDestroy] the log writer did not finish in time");
        EngineLog.MessageLogged -= LogCallback;
    }

    /// <summary>Any thread may log; the queue takes many producers. The writer's own lines never wait: only it makes room.</summary>
    void LogCallback(string logString, string stackTrace, LogType type)
    {
        if (!Written(type) || mWriter!.Discarding) return;
        mLogQueue!.Add(new LogEntry(DateTime.UtcNow.Ticks, type, logString, stackTrace ?? ""),
            mayWait: Environment.CurrentManagedThreadId != mWriterThreadId);
    }

    bool Written(LogType type) => (uint)type < (uint)mEnableLogType.Length && mEnableLogType[(int)type];

    void ThreadProc()
    {
        mWake.Wait(StartDelayMilliseconds);
        var writer = mWriter!;
        if (!writer.Open())
        {
            writer.Close();
            return;
        }
        while (!mIsDestroy)
        {
            mWake.Reset();
            // A backlog is worked off batch after batch; the pause is for a quiet queue.
            if (!writer.Pass() && !mIsDestroy) mWake.Wait(PassIntervalMilliseconds);
        }
        writer.Close();
    }
}
