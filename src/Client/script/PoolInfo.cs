using Engine;
using Lua;

/// <summary>A description of an object pool that the scripts can fill.</summary>
[ScriptVisible]
public sealed class PoolInfo
{
    public string poolName = "";
    public SceneObject? prefab;
    public int poolSize;
    public bool fixedSize;
}
