using Engine;

namespace ScriptFramework;

/// <summary>Stand-in for the script VM host until its own subsystem comes: there is no VM yet.</summary>
public sealed class LuaManager : IMonoMgr
{
    /// <summary>Seconds of unscaled time between full collections of the VM.</summary>
    public static float LuaGCTimer = 60f;

    readonly HashSet<Type> mScriptTypes = new();

    public override bool Init() => StandIn.Init(this);

    public void LuaGC() => EngineLog.Log("[LuaManager.LuaGC] stand-in: no VM yet");

    public void OnSyncTime() => EngineLog.Error("[LuaManager.OnSyncTime] loop is null!");

    /// <summary>The script-visible class of that full name, or null; the binding layer's registration fills the set.</summary>
    public Type? FindScriptType(string fullName) => mScriptTypes.FirstOrDefault(t => t.FullName?.Replace('+', '.') == fullName);

    internal void RegisterScriptType(Type type) => mScriptTypes.Add(type);

    /// <summary>In bundle mode the host loads every script bundle first; the stand-in only reports which scripts it can read.</summary>
    public override void OnResourceInit()
    {
        var res = Core.Instance.ResMgr;
        res?.StartLoadAllLuaBundle(ok =>
        {
            if (!ok)
            {
                EngineLog.Warning("[LuaManager.OnResourceInit] stand-in: no script bundles loaded");
                return;
            }
            foreach (var script in new[] { "Main.lua.txt", "Game.lua.txt", "Network.lua.txt" })
                if (res.LoadLuaFileData(script, out var data))
                    EngineLog.Log($"[LuaManager.OnResourceInit] stand-in: {script} available, {data!.Length} bytes");
        });
    }
}
