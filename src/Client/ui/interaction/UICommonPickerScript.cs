using Engine;
using Lua;

/// <summary>The scripts' face of the list picker on the same object; without one it logs an error and does nothing.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UICommonPickerScript : Component
{
    UICommonPicker? mPicker;

    UICommonPicker? Picker(string operation)
    {
        if (mPicker != null) return mPicker;
        mPicker = GetComponent<UICommonPicker>();
        if (mPicker == null) EngineLog.Error($"[UICommonPickerScript.{operation}] {Name} has no UICommonPicker");
        return mPicker;
    }

    [ScriptVisible]
    public void ScrollAt(int index, bool immdiate) => Picker(nameof(ScrollAt))?.ScrollAt(index, immdiate);

    /// <summary>The index the wheel last came to rest on; -1 without a picker.</summary>
    [ScriptVisible]
    public int GetSelectIndex() => Picker(nameof(GetSelectIndex))?.GetSelectIndex() ?? -1;
}
