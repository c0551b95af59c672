using Lua;

namespace ScriptFramework;

/// <summary>Whether a panel is shown, hidden under another, or closed and waiting in the cache.</summary>
[ScriptVisible]
public enum UIShowState
{
    Show = 0,
    Hide = 1,
    DestroyCache = 2,
}
