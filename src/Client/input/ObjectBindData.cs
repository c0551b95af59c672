using Engine;
using Lua;

namespace GameFramework;

/// <summary>
/// Named values that scripts hang on a scene object, and one value without a name. It only holds them; script
/// tables and functions among them are let go when removed, replaced or cleared and when the object goes.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class ObjectBindData : Component
{
    Dictionary<string, object?>? bindList;
    public object? bindSingleData;

    protected override void OnDestroy()
    {
        ClearBindData();
        ClearBindSingleData();
    }

    static void Let(object? value) => (value as LuaHandle)?.Dispose();

    /// <summary>Stores the value under the name; a name that holds a value already keeps it, and that is an error.</summary>
    [ScriptVisible]
    public bool AddBindData(string dataName, object? dataObj)
    {
        bindList ??= new Dictionary<string, object?>(1, StringComparer.Ordinal);
        if (bindList.TryGetValue(dataName, out var held) && held != null)
        {
            EngineLog.Error("AddBuindData Repeat Key:" + dataName);
            Let(dataObj);
            return false;
        }
        bindList[dataName] = dataObj;
        return true;
    }

    [ScriptVisible]
    public void AddBindSingleData(object? dataObj)
    {
        if (!ReferenceEquals(bindSingleData, dataObj)) Let(bindSingleData);
        bindSingleData = dataObj;
    }

    [ScriptVisible]
    public object? GetBindData(string dataName) => bindList != null && bindList.TryGetValue(dataName, out var value) ? value : null;

    [ScriptVisible]
    public object? GetBindSingleData() => bindSingleData;

    [ScriptVisible]
    public void RemoveBindData(string dataName)
    {
        if (bindList == null || !bindList.TryGetValue(dataName, out var held) || held == null) return;
        bindList.Remove(dataName);
        Let(held);
    }

    [ScriptVisible]
    public void RemoveBindSingleData() => ClearBindSingleData();

    [ScriptVisible]
    public void ClearBindSingleData()
    {
        Let(bindSingleData);
        bindSingleData = null;
    }

    [ScriptVisible]
    public void ClearBindData()
    {
        if (bindList == null) return;
        foreach (var value in bindList.Values) Let(value);
        bindList.Clear();
    }
}
