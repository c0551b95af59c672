using Engine;
using Lua;

namespace ScriptFramework;

/// <summary>
/// Owns the client's Lua VM: builds it when resources are ready, starts the entry scripts, collects it every
/// <see cref="LuaGCTimer"/> seconds and on scene changes, and disposes it with the entry object. Native code reaches
/// the scripts through the gateway <see cref="ScriptInterface"/> (whose handles the host keeps by name), through handles
/// found with <see cref="GetFunc"/> and through handles scripts hand over.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class LuaManager : IMonoMgr
{
    /// <summary>Seconds of unscaled time between full collections of the VM.</summary>
    [ScriptVisible]
    public static float LuaGCTimer = 60f;

    /// <summary>The web API address the launch was given, handed to the scripts as the global GWebApiUrl; empty without one.</summary>
    public static string WebApiUrl { get; set; } = "";

    float mGCTime;
    LuaState? lua;
    LuaLoader? loader;
    LuaLooper? loop;
    bool isDestroyed;
    float startLoadLuaBundleTime;
    readonly Dictionary<string, LuaFunction> gatewayFunctions = new(StringComparer.Ordinal);

    /// <summary>The VM while the host runs; null before the start and after <see cref="Close"/>.</summary>
    public LuaState? luaState => lua;

    [ScriptVisible]
    public override void OnResourceInit()
    {
        EngineLog.Log("LuaManager.OnResourceInit!");
        InitStart();
    }

    /// <summary>Runs a script through the script loader; a script error comes back to the caller.</summary>
    [ScriptVisible]
    public void DoFile(string filename)
    {
        if (isDestroyed) return;
        if (lua == null)
        {
            EngineLog.Error($"[LuaManager.DoFile] {filename} but luaState is null!");
            return;
        }
        lua.DoFile(filename);
    }

    /// <summary>
    /// The function at a dotted name as a new handle the caller owns and releases, or null (the VM notes the miss).
    /// Handles are independent: releasing one leaves every other, the gateway's included, working.
    /// </summary>
    [ScriptVisible]
    public LuaFunction? GetFunc(string funcName) => Lookup(funcName, noteMiss: true);

    /// <summary>
    /// The gateway's handle for a dotted name: found once, then kept by the host for every later call of that name and
    /// released when the host closes. Only the gateway holds it, so no other holder can release it under a call.
    /// An optional hook is looked up without a note of the miss.
    /// </summary>
    internal LuaFunction? GatewayFunc(string funcName, bool optional)
    {
        if (gatewayFunctions.TryGetValue(funcName, out var kept)) return kept;
        var found = Lookup(funcName, noteMiss: !optional);
        if (found != null) gatewayFunctions[funcName] = found;
        return found;
    }

    LuaFunction? Lookup(string funcName, bool noteMiss)
    {
        if (isDestroyed) return null;
        if (lua == null)
        {
            EngineLog.Error($" [LuaManager.GetFunc] {funcName} but luaState is null!");
            return null;
        }
        return lua.GetFunction(funcName, noteMiss);
    }

    /// <summary>The script-visible class of that script name ("Ns.Class"), or null when there is none or no VM.</summary>
    public Type? FindScriptType(string fullName) => lua?.Classes.FindType(fullName);

    [ScriptVisible]
    public void LuaGC()
    {
        if (lua == null) return;
        // A script's __gc may raise; the collection is then done and the error only reported.
        try { lua.FullCollect(); }
        catch (LuaException e) { EngineLog.Error("[LuaManager.LuaGC] " + e); }
    }

    /// <summary>
    /// Ends the host: the looper goes, the VM is disposed and the loader dropped. Refused while a script runs,
    /// since that script's own VM would be pulled from under it.
    /// </summary>
    [ScriptVisible]
    public void Close()
    {
        if (isDestroyed) return;
        if (lua != null && lua.IsRunning)
        {
            EngineLog.Error("[LuaManager.Close] a script is running: the VM cannot close under it; refused!");
            return;
        }
        if (loop)
        {
            loop!.Destroy();
            Destroy(loop);
        }
        loop = null;
        Application.Interrupted -= OnInterrupted;
        Application.Quitting -= OnQuitting;
        foreach (var f in gatewayFunctions.Values) f.Dispose();
        gatewayFunctions.Clear();
        lua?.Dispose();
        lua = null;
        loader?.Dispose();
        loader = null;
        isDestroyed = true;
        EngineLog.Log("LuaManager Closed!");
    }

    [ScriptVisible]
    public void SetLuaUpdateInterval(float interval)
    {
        if (!loop)
        {
            EngineLog.Error("[LuaManager.SetLuaUpdateInterval] loop is null!");
            return;
        }
        loop!.UpdateInterval = interval;
    }

    /// <summary>The game clock was set from the server: the next update beat counts only the time from here.</summary>
    [ScriptVisible]
    public void OnSyncTime()
    {
        if (!loop)
        {
            EngineLog.Error("[LuaManager.OnSyncTime] loop is null!");
            return;
        }
        loop!.ClearDeltaTime();
    }

    [ScriptVisible]
    public override void OnActiveSceneChanged(Scene oldScene, Scene newScene) => LuaGC();

    protected override void Update()
    {
        mGCTime += Time.UnscaledDeltaTime;
        if (mGCTime < LuaGCTimer) return;
        mGCTime = 0f;
        LuaGC();
    }

    protected override void OnDestroy() => Close();

    /// <summary>The scripts see the destroy operation under its engine name; the engine keeps that one protected.</summary>
    [ScriptVisible(Name = "OnDestroy")]
    public void DestroyHost() => OnDestroy();
}
