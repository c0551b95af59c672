using Lua;

/// <summary>
/// Stand-in for castle placement until its own subsystem comes: an avatar handed to it is not placed and is let go at
/// once, so no drag object exists; the cancel function is kept until the map is left, never called.
/// </summary>
public sealed class BigMapDragableManager
{
    static bool s_told;
    LuaFunction? mCancelCallback;

    public void RegisterCancelCallback(LuaFunction? func) => ScriptHandles.Replace(ref mCancelCallback, func);

    public DragableCastle? GetDragObject(string name) => null;

    public void AddObject(DragableCastle castle)
    {
        StandInNotice.Once(ref s_told, "[BigMapDragableManager.AddObject] castle placement is not built yet; avatars are not placed");
        castle.Destroy();
    }

    /// <summary>Without such an avatar: cell (0, 0), blocked.</summary>
    public void GetDragObjectInfo(string name, out int x, out int z, out bool isBlocked) => (x, z, isBlocked) = (0, 0, true);

    public void Clear() => ScriptHandles.Release(ref mCancelCallback);
}
