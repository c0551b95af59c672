using System.Globalization;
using Engine;
using Lua;

/// <summary>
/// One-shot script timers on unscaled time, ticked once per frame by the registry. Timers due in the same frame fire
/// newest first; a script that wants a repeating timer adds a new one from its function.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class LuaTimerManager : IMgr
{
    List<LuaTimerInfo>? mTimerList;
    int idAlloc;
    bool mIsCalling;

    [ScriptVisible]
    public LuaTimerManager() { }

    [ScriptVisible]
    public override bool Init()
    {
        mTimerList ??= new List<LuaTimerInfo>();
        return true;
    }

    /// <summary>
    /// A timer calling <paramref name="func"/> with <paramref name="param"/> once <paramref name="eventTime"/> unscaled
    /// seconds have passed; its id, or -1 when there is no function. Allowed from inside a timer's function.
    /// </summary>
    [ScriptVisible]
    public int Add(LuaFunction? func, float eventTime, uint param, bool disposeFunc = true)
    {
        if (func == null)
        {
            EngineLog.Error("[LuaTimerManager.Add] no function to call!");
            return -1;
        }
        Init();
        var id = idAlloc++;
        mTimerList!.Add(new LuaTimerInfo { id = id, func = func, eventTime = eventTime, param = param, disposeFunc = disposeFunc });
        return id;
    }

    /// <summary>Removes the first timer with the id, releasing the handle it owns. Refused while a timer's function runs.</summary>
    [ScriptVisible]
    public void Remove(int id)
    {
        if (mIsCalling)
        {
            EngineLog.Error("[LuaTimerManager.Remove] In Calling Back not allowd Remove! id=" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var index = mTimerList?.FindIndex(t => t.id == id) ?? -1;
        if (index < 0) return;
        Release(mTimerList![index]);
        mTimerList.RemoveAt(index);
    }

    [ScriptVisible]
    public void RemoveAll()
    {
        if (mIsCalling)
        {
            EngineLog.Error("[LuaTimerManager.Remove] In Calling Back not allowd Remove!");
            return;
        }
        if (mTimerList == null) return;
        foreach (var t in mTimerList) Release(t);
        mTimerList.Clear();
    }

    [ScriptVisible]
    public override void Update()
    {
        // A timer's function that ticks the manager itself gets nothing: the pass that called it is not over.
        if (mIsCalling || mTimerList == null || mTimerList.Count == 0) return;
        var dt = Time.UnscaledDeltaTime;
        var fired = false;
        // Newest first; timers added by a function during the pass land past the start index and wait for the next tick.
        for (var i = mTimerList.Count - 1; i >= 0; i--)
        {
            var t = mTimerList[i];
            if (t.func == null) continue;
            t.deltaTime += dt;
            if (t.deltaTime < t.eventTime) continue;
            fired = true;
            Fire(t);
        }
        if (fired) mTimerList.RemoveAll(t => t.func == null);
    }

    // A failing function is logged and its timer dropped like a fired one, so the other timers of the pass still run.
    void Fire(LuaTimerInfo t)
    {
        mIsCalling = true;
        try { t.func!.Call(t.param); }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[LuaTimerManager.Update] timer id={0} failed: {1}", t.id, e));
        }
        finally { mIsCalling = false; }
        Release(t);
        t.func = null;
    }

    static void Release(LuaTimerInfo t)
    {
        if (t.disposeFunc) t.func?.Dispose();
    }
}
