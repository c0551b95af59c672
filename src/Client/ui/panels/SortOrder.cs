using Engine;

/// <summary>Puts its renderer (and, with allChild, every active renderer below it) into a sorting layer and order once it is created.</summary>
public sealed class SortOrder : Component
{
    [SortingLayer] public string sortingLayerName = "";
    public int sortingOrder;
    public bool allChild;

    protected override void Awake() => DoSet();

    public void DoSet()
    {
        if (string.IsNullOrEmpty(sortingLayerName)) return;
        if (GetComponent<Renderer>() is { } own) Set(own);
        if (!allChild) return;
        foreach (var renderer in ActiveRenderers(SceneObject)) Set(renderer);
    }

    /// <summary>
    /// The renderers of the object and of every descendant that is active with it: on its first activation the object
    /// wakes before the objects below it are switched on.
    /// </summary>
    internal static IEnumerable<Renderer> ActiveRenderers(SceneObject root)
    {
        if (!root.ActiveSelf) yield break;
        foreach (var renderer in root.GetComponents<Renderer>()) yield return renderer;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            foreach (var renderer in ActiveRenderers(root.Transform.GetChild(i).SceneObject)) yield return renderer;
    }

    void Set(Renderer renderer)
    {
        renderer.SortingLayerName = sortingLayerName;
        renderer.SortingOrder = sortingOrder;
    }
}
