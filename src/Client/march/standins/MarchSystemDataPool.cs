namespace MarchSystem;

/// <summary>Stand-in until the march model comes: the shared pool of march groups.</summary>
public sealed class MarchSystemDataPool : Singletion<MarchSystemDataPool>
{
    readonly Stack<CharGroup> charGroupPool = new();

    public CharGroup AllocCharGroup() => charGroupPool.Count > 0 ? charGroupPool.Pop() : new CharGroup();

    public void Release(CharGroup? group)
    {
        if (group != null) charGroupPool.Push(group);
    }
}
