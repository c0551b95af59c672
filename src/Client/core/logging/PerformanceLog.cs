/*
 * Writes performance lines to EngineLog in three independent ways: numbered launch checkpoints,
 * named stopwatches and a one-off dump of device and build facts. Checkpoints share the launch
 * clock fields, so each line depends on the call before it, and a run is expected to go Start, any
 * number of Common, then End. Stopwatches live in a dictionary from StartTime until EndTime takes
 * them out by name. Reset clears both kinds of state but leaves LogLevel as it was set.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using GameFramework;
using Lua;
using ScriptFramework;

/// <summary>Launch checkpoints with their times, named stopwatches and the device and build summary. Main thread only.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public static class PerformanceLog
{
    [ScriptVisible]
    public enum eLogLevel
    {
        Off = 0,
        Important = 1,
        All = 2,
    }

    [ScriptVisible]
    public enum eAppLaunchLogType
    {
        Start = 0,
        Common = 1,
        End = 2,
    }

    /// <summary>Filters the stopwatches only; checkpoints are always written.</summary>
    [ScriptVisible]
    public static eLogLevel LogLevel = eLogLevel.Off;

    /// <summary>
    /// Reused whenever the dictionary is empty, which saves an allocation in the usual case of one
    /// timing at a time.
    /// </summary>
    static readonly Stopwatch mWatch = new();
    static readonly Dictionary<string, Stopwatch> mWatchDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Launch times are in seconds on the engine's real-time clock, not the wall clock.
    /// </summary>
    static float mLaunchStartTime;
    static float mLastLaunchLogPointTime;
    static int mLaunchPointId;

    /// <summary>
    /// Keeps decimal points the same in the log whatever the culture of the machine.
    /// </summary>
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Duration runs from the previous checkpoint, total cost from Start. With Start at 2.0, Common
    /// at 3.5 and End at 5.0 after a Reset, the lines are numbered 1 to 3 with durations 2.0, 1.5
    /// and 1.5, and the total is 3.0. Start does not touch the previous checkpoint's time, so its
    /// own duration reaches back to before the launch clock began.
    /// </summary>
    [ScriptVisible]
    public static void LogAppLaunchTime(string logPoint, eAppLaunchLogType t)
    {
        var now = Time.RealTimeSinceStartup;
        if (t == eAppLaunchLogType.Start)
        {
            mLaunchStartTime = now;
            mLaunchPointId = 1;
        }
        EngineLog.Log(string.Format(Invariant, "[Performance][LaunchTime][{0}] {1}, Time={2}, Duration={3}s",
            mLaunchPointId++, logPoint, now, now - mLastLaunchLogPointTime));
        if (t == eAppLaunchLogType.End)
            EngineLog.Log(string.Format(Invariant, "[Performance][LaunchTime] Result: Total Cost Time={0}s, Platform={1}, IsDebug={2}",
                now - mLaunchStartTime, DeviceInfo.Platform, GameBaseConfig.IsDebugBuild()));
        // Must come after the checkpoint line is written, or every duration would be zero.
        mLastLaunchLogPointTime = now;
    }

    /// <summary>The shared watch serves when no other runs; a second concurrent one gets its own.</summary>
    [ScriptVisible]
    public static void StartTime(string name, bool isImportant)
    {
        if (LogLevel == eLogLevel.Off || (LogLevel == eLogLevel.Important && !isImportant)) return;
        Stopwatch watch;
        // An empty dictionary proves that no running timing holds the shared watch, so resetting
        // it here cannot spoil another measurement.
        if (mWatchDict.Count == 0)
        {
            watch = mWatch;
            watch.Reset();
        }
        else watch = new Stopwatch();
        // Starting a name that is already running replaces its watch, and the earlier start is
        // lost.
        mWatchDict[name] = watch;
        watch.Start();
    }

    [ScriptVisible]
    public static void EndTime(string name, string logExt)
    {
        // Importance needs no check here: a timing filtered out by StartTime was never stored, so
        // Remove fails and nothing is logged. The same holds for an unknown name or a second
        // EndTime.
        if (LogLevel == eLogLevel.Off || !mWatchDict.Remove(name, out var watch)) return;
        watch.Stop();
        EngineLog.Log(string.Format(Invariant, "[Performance] {0} 耗时: {1}毫秒 {2}", name, watch.ElapsedMilliseconds, logExt));
    }

    /// <summary>
    /// The format is parsed even without arguments, so literal braces must be doubled.
    /// </summary>
    [ScriptVisible]
    public static void LogFormat(string format, params object?[] args) =>
        EngineLog.Log("[Performance] " + string.Format(Invariant, format, args));

    [ScriptVisible]
    public static void PrintSystemInfo()
    {
        // May be null; the build version is then logged as empty text.
        var cfg = StaticConfig.data;
        EngineLog.Log(DateTime.Now.ToString("o", Invariant));
        EngineLog.Log("-------------------SystemInfo-------------------------------");
        EngineLog.Log("SystemInfo.deviceName=" + DeviceInfo.DeviceName);
        EngineLog.Log("SystemInfo.deviceModel=" + DeviceInfo.DeviceModel);
        EngineLog.Log("SystemInfo.operatingSystem=" + DeviceInfo.OperatingSystem);
        EngineLog.Log("SystemInfo.processorCount=" + DeviceInfo.ProcessorCount.ToString(Invariant));
        EngineLog.Log("SystemInfo.processorFrequency=" + DeviceInfo.ProcessorFrequencyMHz.ToString(Invariant));
        EngineLog.Log("SystemInfo.processorType=" + DeviceInfo.ProcessorType);
        EngineLog.Log("SystemInfo.systemMemorySize=" + DeviceInfo.SystemMemoryMB.ToString(Invariant));
        EngineLog.Log("SystemInfo.graphicsDeviceName=" + DeviceInfo.GraphicsDeviceName);
        EngineLog.Log("SystemInfo.graphicsDeviceVendor=" + DeviceInfo.GraphicsDeviceVendor);
        EngineLog.Log("SystemInfo.graphicsDeviceVersion=" + DeviceInfo.GraphicsDeviceVersion);
        EngineLog.Log("SystemInfo.graphicsMemorySize=" + DeviceInfo.GraphicsMemoryMB.ToString(Invariant));
        EngineLog.Log("SystemInfo.graphicsMultiThreaded=" + DeviceInfo.GraphicsMultiThreaded);
        EngineLog.Log("SystemInfo.graphicsDeviceType=" + DeviceInfo.GraphicsDeviceType);
        EngineLog.Log("--------------------GameInfo-------------------------------");
        // The content version in use: after an update it is no longer the one the package shipped.
        EngineLog.Log($"BuildVersion={cfg?.AppVersion};ResVersion={GameManager.GetResVersion()}");
        EngineLog.Log("ResType=" + GameBaseConfig.ResSourceType);
        EngineLog.Log("IsDebugBuild=" + GameBaseConfig.IsDebugBuild());
        EngineLog.Log("GameFrameRate=" + GameQuality.GameFrameRate.ToString(Invariant));
        EngineLog.Log("IsLuaUseBundle=" + GameBaseConfig.IsRuntimeLuaUseBundleMode);
        EngineLog.Log(string.Format(Invariant, "ScreenSize={0}x{1}", Screen.Width, Screen.Height));
    }

    /// <summary>A fresh launch clock for the next run in the same process.</summary>
    internal static void Reset()
    {
        // The shared watch may still be running, which does no harm because StartTime resets it
        // before reuse.
        mWatchDict.Clear();
        mLaunchStartTime = mLastLaunchLogPointTime = 0;
        mLaunchPointId = 0;
    }
}
