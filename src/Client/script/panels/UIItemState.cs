using Lua;

namespace ScriptFramework;

/// <summary>Where a panel record is in its life: made, template requested, closed while loading, placed, closed and cached.</summary>
[ScriptVisible]
public enum UIItemState
{
    eLoadingUnLoad = 0,
    eLoading = 1,
    eLoadingDel = 2,
    eLoadOk = 3,
    eLoadOkDel = 4,
}
