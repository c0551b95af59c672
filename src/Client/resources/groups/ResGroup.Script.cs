using Engine;
using Lua;

namespace ResGroupSystem;

public sealed partial class ResGroup
{
    /// <summary>Called with the group id on completion; released when replaced or cleared.</summary>
    LuaFunction? mGroupLoadedCallback_Lua;

    /// <summary>Replaces the script completion function, also with none.</summary>
    public void SetLoadedCallback(LuaFunction? func)
    {
        if (!ReferenceEquals(mGroupLoadedCallback_Lua, func)) mGroupLoadedCallback_Lua?.Dispose();
        mGroupLoadedCallback_Lua = func;
    }

    void ClearScriptCallback() => SetLoadedCallback(null);

    void ReportLoadedToScript()
    {
        if (mGroupLoadedCallback_Lua == null) return;
        try { mGroupLoadedCallback_Lua.Call(mResGroupId); }
        catch (Exception e) when (e is LuaException or ObjectDisposedException)
        {
            EngineLog.Error($"[ResGroup.CheckGroupLoaded] groupId={mResGroupId} ex: {e.Message}");
        }
    }
}
