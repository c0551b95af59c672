using Engine;

/// <summary>A description of an object pool that the scripts can fill.</summary>
public sealed class PoolInfo
{
    public string poolName = "";
    public SceneObject? prefab;
    public int poolSize;
    public bool fixedSize;
}
