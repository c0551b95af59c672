/// <summary>Stand-in for castle placement until its own subsystem comes: nothing is ever dragged.</summary>
public sealed class BigMapDragableManager
{
    public void Clear() { }
}
