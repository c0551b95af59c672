using Engine;

/// <summary>One effect resource: its template once loaded, its spare instances and the plays waiting for the template.</summary>
public sealed class ParticleResEntry
{
    public string resName = "";
    /// <summary>The resource facade's id of the template; 0 until it has loaded.</summary>
    public int resId;
    public SceneObject? prefab;
    /// <summary>Spare instances, inactive under the manager's node; taken from and given to the end.</summary>
    public readonly List<ParticleObjectInfo> pool = new();
    public bool isLoading;
    /// <summary>Spare instances to make when the template arrives.</summary>
    public int preloadInstanceCount;
    public readonly List<ParticlePlayInfo> waitPlayInfos = new();
}
