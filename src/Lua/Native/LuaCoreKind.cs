namespace Lua.Native;

/// <summary>Which Lua 5.1 core the process runs on. Both share one binding.</summary>
public enum LuaCoreKind
{
    LuaJit,
    Puc,
}
