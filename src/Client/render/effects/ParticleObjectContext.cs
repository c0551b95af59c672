/// <summary>
/// One of the manager's two playing contexts, "Scene" or "UI": the effects it plays in the order they started, and its
/// own count of effect ids from 1. An instance taken from a pool keeps the id it was made with.
/// </summary>
public sealed class ParticleObjectContext
{
    public readonly string mContextName;
    readonly LinkedList<ParticleObjectInfo> mActiveList = new();
    int mAllocId;

    public ParticleObjectContext(string name) => mContextName = name;

    public LinkedList<ParticleObjectInfo> ActiveList => mActiveList;

    public int AllocId() => ++mAllocId;
}
