using Engine;
using Lua;

namespace ScriptFramework;

/// <summary>
/// Feeds the scripts' beats from the entry object: "UpdateBeat" at most once per <see cref="UpdateInterval"/> seconds of
/// game time with the game and unscaled time since its last run, "LateUpdateBeat" every frame, "FixedUpdateBeat"
/// every physics step. A failing listener is logged with its traceback; the others have run, and the beat goes on.
/// </summary>
public sealed class LuaLooper : Component
{
    public LuaTable? UpdateEvent, LateUpdateEvent, FixedUpdateEvent;

    /// <summary>Seconds of scaled game time between update beats; 0 runs it every frame.</summary>
    public float UpdateInterval = 1f;

    float mUpdateDeltaTime;
    float mUpdateUnscaledDeltaTime;

    public LuaState? luaState { get; private set; }

    /// <summary>
    /// Takes the VM and its three beat tables. A missing table ends the looper and is logged as the script error it
    /// is; the launch that added the looper goes on.
    /// </summary>
    internal void Begin(LuaState state)
    {
        luaState = state;
        try
        {
            UpdateEvent = BeatTable("UpdateBeat");
            LateUpdateEvent = BeatTable("LateUpdateBeat");
            FixedUpdateEvent = BeatTable("FixedUpdateBeat");
        }
        catch (LuaException e) { EngineLog.Exception(e); }
    }

    LuaTable BeatTable(string name)
    {
        if (luaState!.GetTable(name) is { } table) return table;
        Destroy();
        Destroy(this);
        throw new LuaException($"Lua table {name} not exists");
    }

    /// <summary>Releases the beat tables and lets go of the VM.</summary>
    public void Destroy()
    {
        if (luaState == null) return;
        UpdateEvent?.Dispose();
        LateUpdateEvent?.Dispose();
        FixedUpdateEvent?.Dispose();
        UpdateEvent = LateUpdateEvent = FixedUpdateEvent = null;
        luaState = null;
    }

    public void ClearDeltaTime()
    {
        mUpdateDeltaTime = 0f;
        mUpdateUnscaledDeltaTime = 0f;
    }

    bool Live => luaState is { IsDisposed: false };

    protected override void Update()
    {
        if (!Live) return;
        mUpdateDeltaTime += Time.DeltaTime;
        mUpdateUnscaledDeltaTime += Time.UnscaledDeltaTime;
        if (mUpdateDeltaTime < UpdateInterval) return;
        float deltaTime = mUpdateDeltaTime, unscaledDeltaTime = mUpdateUnscaledDeltaTime;
        // Cleared before the call: after a failure the healthy listeners get the next interval, not a growing sum every frame.
        ClearDeltaTime();
        try { luaState!.Update(deltaTime, unscaledDeltaTime); }
        catch (LuaException e) { EngineLog.Error("[LuaLooper.Update] " + e); }
        luaState!.Collect();
    }

    protected override void LateUpdate()
    {
        if (!Live) return;
        try { luaState!.LateUpdate(); }
        catch (LuaException e) { EngineLog.Error("[LuaLooper.LateUpdate] " + e); }
    }

    protected override void FixedUpdate()
    {
        if (!Live) return;
        try { luaState!.FixedUpdate(Time.FixedDeltaTime); }
        catch (LuaException e) { EngineLog.Error("[LuaLooper.FixedUpdate] " + e); }
    }

    protected override void OnDestroy() => Destroy();
}
