using System.Globalization;
using Engine;
using Lua;

namespace ScriptFramework;

public sealed partial class LuaBehaviour
{
    // Changes made while timer functions run wait in the two lists and apply after the walk: a function may add,
    // remove, hide or destroy freely.
    readonly Dictionary<string, TimerEventInfo> mTimerEvents = new(StringComparer.Ordinal);
    readonly List<string> mCacheDelList = new();
    readonly List<TimerEventInfo> mCacheAddList = new();
    bool isTimerRun;
    bool isFunCalling;

    /// <summary>Adds or replaces the timer <paramref name="name"/>, due <paramref name="interval"/> real seconds from now.</summary>
    [ScriptVisible]
    public void AddTimerEvent(string name, float interval, LuaFunction? call, bool isRepeat)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Error("[AddTimerEvent] Invalid Param1!");
            return;
        }
        if (call == null || !call.IsAlive)
        {
            EngineLog.Error("[AddTimerEvent] luafunction is null!");
            return;
        }
        var info = new TimerEventInfo
        {
            name = name,
            timerInterval = interval,
            call = call,
            calltime = Time.RealTimeSinceStartup + interval,
            isRepeat = isRepeat,
        };
        if (isFunCalling) mCacheAddList.Add(info);
        else AddTimerEvent(info);
    }

    public void AddTimerEvent(TimerEventInfo info)
    {
        if (mTimerEvents.TryGetValue(info.name, out var old) && !ReferenceEquals(old.call, info.call)) old.call?.Dispose();
        mTimerEvents[info.name] = info;
        mCacheDelList.Remove(info.name);
        isTimerRun = true;
    }

    [ScriptVisible]
    public void RemoveTimerEvent(string name)
    {
        if (isFunCalling) mCacheDelList.Add(name);
        else RemoveTimerImmediate(name);
    }

    void RemoveTimerImmediate(string name)
    {
        if (!mTimerEvents.Remove(name, out var info)) return;
        info.call?.Dispose();
    }

    /// <summary>During a run the current timers wait for removal and timers added by that run are still stored after it.</summary>
    void RemoveAllTimer()
    {
        if (isFunCalling)
        {
            mCacheDelList.AddRange(mTimerEvents.Keys);
            return;
        }
        foreach (var info in mTimerEvents.Values) info.call?.Dispose();
        foreach (var info in mCacheAddList) info.call?.Dispose();
        mTimerEvents.Clear();
        mCacheAddList.Clear();
        mCacheDelList.Clear();
        isTimerRun = false;
    }

    void RunTimer()
    {
        isFunCalling = true;
        try
        {
            foreach (var info in mTimerEvents.Values)
            {
                // A panel destroyed by one of its own timers, at once or at the end of the frame, calls nothing more.
                if (Going) break;
                if (mCacheDelList.Contains(info.name) || info.calltime > Time.RealTimeSinceStartup) continue;
                CallTimer(info);
                if (info.isRepeat) info.calltime = Time.RealTimeSinceStartup + info.timerInterval;
                else mCacheDelList.Add(info.name);
            }
        }
        finally { isFunCalling = false; }
        foreach (var name in mCacheDelList) RemoveTimerImmediate(name);
        mCacheDelList.Clear();
        foreach (var info in mCacheAddList) AddTimerEvent(info);
        mCacheAddList.Clear();
        if (Going) RemoveAllTimer();
        if (mTimerEvents.Count == 0) isTimerRun = false;
    }

    bool Going => mDestroyed || IsDestroyPending || SceneObject.IsDestroyPending;

    // A failing function is logged and counts as called, so the other timers of the run go on and a one-shot one is dropped.
    void CallTimer(TimerEventInfo info)
    {
        try { info.call!.Call(); }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[LuaBehaviour.RunTimer] {0} timer {1} failed: {2}", PanelName, info.name, e.Message));
        }
    }
}
