using Engine;
using Lua;

namespace ResGroupSystem;

/// <summary>Hands a finished item's object and its resource name to a script function; a script error is logged, not passed on.</summary>
public sealed class ResLuaCallback : ResPostProcess, IDisposable
{
    readonly LuaFunction mLuaFunc;

    public ResLuaCallback(LuaFunction luaFunc) => mLuaFunc = luaFunc;

    /// <summary>Released with the group item that holds it.</summary>
    public void Dispose() => mLuaFunc.Dispose();

    public void OnPostProcess(ResGroup group, int index)
    {
        var obj = group.TakeItemObject<EngineObject>(index, "ResLuaCallback", out var info);
        if (obj == null) return;
        try { mLuaFunc.Call(obj, info!.resName); }
        catch (Exception e) when (e is LuaException or ObjectDisposedException)
        {
            EngineLog.Error($"[ResLuaCallback.OnPostProcess] resName={info!.resName} ex: {e.Message}");
        }
    }
}
