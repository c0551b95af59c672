using Engine;
using Engine.UI;

/// <summary>
/// At start sets a draw order: as a UI element its canvas (added when missing) overrides sorting at that order;
/// otherwise every active renderer below gets it as its sorting order.
/// </summary>
public sealed class UIDepth : Component
{
    public int order;
    public bool isUI = true;

    protected override void Start()
    {
        if (isUI)
        {
            var canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            return;
        }
        foreach (var renderer in SortOrder.ActiveRenderers(SceneObject)) renderer.SortingOrder = order;
    }
}
