namespace Engine.UI;

/// <summary>Vertex lists for mesh effects to work in, taken and given back within one mesh rebuild on the main thread.</summary>
public static class VertexStreamPool
{
    static readonly Stack<List<UIVertex>> Free = new();

    public static List<UIVertex> Get() => Free.Count > 0 ? Free.Pop() : new List<UIVertex>();

    /// <summary>Emptied and kept for the next taker.</summary>
    public static void Release(List<UIVertex> list)
    {
        list.Clear();
        Free.Push(list);
    }
}
