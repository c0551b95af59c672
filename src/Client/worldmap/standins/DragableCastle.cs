using System.Numerics;
using Lua;

/// <summary>Stand-in for the dragged castle avatar until castle placement comes: it keeps its listener until destroyed and builds nothing.</summary>
public sealed class DragableCastle
{
    readonly string mName;
    LuaFunction? mListener;

    public DragableCastle(string name, TableDataCache.ModelInfo modelInfo, Vector3 worldPos, bool initBlocked, float modelOffsetX, float modelOffsetZ,
        int gridWidth, int gridHeight, int rangeLineSize) => mName = name;

    public string GetName() => mName;

    public Engine.SceneObject? GetMainObject() => null;

    public void AddEventListener(LuaFunction? func) => ScriptHandles.Replace(ref mListener, func);

    public void SetPosLogicState(bool isValid) { }

    public bool CreateBuildRangeEffect(TerritoryEntity? attach, int startx, int startz, int width, int colorIndex) => false;

    public void UpdateBuildRangeEffect(int startx, int startz, int width) { }

    public void Destroy() => ScriptHandles.Release(ref mListener);
}
