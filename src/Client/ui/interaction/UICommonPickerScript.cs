using Lua;

/// <summary>The scripts' face of the list picker on the same object; without one it logs an error and does nothing.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UICommonPickerScript : ScriptFace<UICommonPicker>
{
    [ScriptVisible]
    public void ScrollAt(int index, bool immdiate) => Target(nameof(ScrollAt))?.ScrollAt(index, immdiate);

    /// <summary>The index the wheel last came to rest on; -1 without a picker.</summary>
    [ScriptVisible]
    public int GetSelectIndex() => Target(nameof(GetSelectIndex))?.GetSelectIndex() ?? -1;
}
