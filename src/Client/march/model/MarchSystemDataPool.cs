namespace MarchSystem;

/// <summary>
/// The one pool of march groups and soldier records. It does not reset what it takes back: a group is emptied by its
/// own release before its owner pools it, and a reused soldier record is rewritten by the next layout.
/// </summary>
public sealed class MarchSystemDataPool : Singletion<MarchSystemDataPool>
{
    public readonly ObjectPool<Char> charPool = new(null, null);
    public readonly ObjectPool<CharGroup> charGroupPool = new(null, null);

    public Char AllocChar() => charPool.countInactive > 0 ? charPool.Get()! : new Char();

    public CharGroup AllocCharGroup() => charGroupPool.countInactive > 0 ? charGroupPool.Get()! : new CharGroup();

    public void Release(Char? c)
    {
        if (c != null) charPool.Release(c);
    }

    public void Release(CharGroup? group)
    {
        if (group != null) charGroupPool.Release(group);
    }
}
