using Engine;
using Lua;

namespace GameFramework;

/// <summary>Hands the scripts a list of scene objects set up in the scene, empty slots skipped; the list is read once, at the first question.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class GameObjList : Component
{
    /// <summary>An array, so scripts read and write it as a table.</summary>
    [ScriptVisible] public SceneObject?[] objList = [];

    [NonSerialized] List<SceneObject>? unEmptyList;

    List<SceneObject> UnEmpty()
    {
        if (unEmptyList != null) return unEmptyList;
        unEmptyList = new List<SceneObject>(objList?.Length ?? 0);
        if (objList != null)
            foreach (var o in objList)
                if (o) unEmptyList.Add(o!);
        return unEmptyList;
    }

    [ScriptVisible]
    public int GetObjCount() => UnEmpty().Count;

    [ScriptVisible]
    public SceneObject? GetObject(int index)
    {
        var list = UnEmpty();
        return index >= 0 && index < list.Count ? list[index] : null;
    }
}
