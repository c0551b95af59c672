using Lua;

namespace ScriptFramework;

/// <summary>How a panel is hidden: its object deactivated, or moved, still active, under the "Layer_Hide" node.</summary>
[ScriptVisible]
public enum UIHideMode
{
    AutoHide = 0,
    MoveParent = 1,
}
