using System.Globalization;
using Engine;
using GameFramework;
using Lua;

namespace ScriptFramework;

// The start sequence: VM and classes, then (once every script bundle is in) the entry scripts and Game.OnInitOK.
public sealed partial class LuaManager
{
    const PerformanceLog.eAppLaunchLogType Checkpoint = PerformanceLog.eAppLaunchLogType.Common;

    /// <summary>Builds the VM and starts loading the script bundles; the scripts start when they are in. Runs once per host.</summary>
    [ScriptVisible]
    public void InitStart()
    {
        if (lua != null || isDestroyed)
        {
            EngineLog.Error("[LuaManager.InitStart] the script host has started already; refused!");
            return;
        }
        PerformanceLog.LogAppLaunchTime("LuaManager Init Start", Checkpoint);
        loader = new LuaLoader();
        try
        {
            lua = new LuaState();
            LimitMemory(lua);
            Client.ScriptBindings.Register(lua);
            lua.RoutineDriver = this;
            if (StaticConfig.data?.TrustedScripts == true) EngineLog.Warning("[LuaManager.InitStart] TrustedScripts: the scripts run with the full libraries");
            else lua.ApplySandbox();
        }
        catch (Exception e)
        {
            EngineLog.Error("[LuaManager.InitStart] the VM could not start: " + e);
            lua?.Dispose();
            lua = null;
            Application.Fail();
            return;
        }

        Application.Interrupted += OnInterrupted;
        Application.Quitting += OnQuitting;

        PerformanceLog.LogAppLaunchTime("LuaManager InitLuaBundle", Checkpoint);
        startLoadLuaBundleTime = Time.RealTimeSinceStartup;
        loader.LoadLuaBundle(OnLuaBundleLoaded);
    }

    // On the quit signal's thread: the VM keeps a close on the main thread apart from the stop.
    void OnInterrupted() => lua?.Interrupt();

    // The quit sequence calls the scripts: a stop that came just as a script returned must not stop one of those.
    void OnQuitting() => lua?.ClearInterrupt();

    static void LimitMemory(LuaState state)
    {
        var megabytes = StaticConfig.data?.ScriptMemoryLimitMB ?? (int)(LuaState.DefaultMemoryLimit >> 20);
        if (megabytes > 0) state.MemoryLimit = (long)megabytes << 20;
        else EngineLog.Error($"[LuaManager.InitStart] ScriptMemoryLimitMB {megabytes} is not above 0; the scripts keep {LuaState.DefaultMemoryLimit >> 20} MB");
    }

    void OnLuaBundleLoaded(bool loadOk)
    {
        // Closed while the bundles loaded: there is nothing left to start.
        if (isDestroyed || lua == null || loader == null) return;
        PerformanceLog.LogAppLaunchTime("LuaManager OnLuaBundleLoaded", Checkpoint);
        var loadTime = Time.RealTimeSinceStartup - startLoadLuaBundleTime;
        if (!loadOk)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[LuaManager.OnLuaBundleLoaded] loadOk = false! isBundle={0}, isEncrypt={1}",
                loader.beZip, GameBaseConfig.IsLuaBundleEncrypt));
            Application.Fail();
            return;
        }
        // A script error ends the start at its step; it is reported here, not passed to the resource routine that called back.
        try { StartScripts(loadTime); }
        catch (Exception e)
        {
            EngineLog.Error("[LuaManager.OnLuaBundleLoaded] the scripts stopped starting: " + e);
            Application.Fail();
        }
    }

    void StartScripts(float loadTime)
    {
        var state = lua!;
        state.SetGlobal("GIsEdit", false);
        state.SetGlobal("GIsDevelopment", StaticConfig.data?.Development ?? false);
        state.SetGlobal("GWebApiUrl", WebApiUrl);

        DoFile("Main" + LuaConst.luaExt);
        using (var main = GetFunc("Main")) main?.Call();

        loop = SceneObject.AddComponent<LuaLooper>();
        loop.Begin(state);

        DoFile("Logic/Game");
        DoFile("Logic/Network");
        using (var onInitOk = GetFunc("Game.OnInitOK"))
        {
            if (onInitOk != null) onInitOk.Call();
            else EngineLog.Error("Error: Not Find Lua Function: Game.OnInitOK!!!");
        }

        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "load lua bundle time={0}s, total init lua time={1}s",
            loadTime, Time.RealTimeSinceStartup - startLoadLuaBundleTime));
        PerformanceLog.LogAppLaunchTime("Game.OnInitOK Complete", PerformanceLog.eAppLaunchLogType.End);
    }
}
