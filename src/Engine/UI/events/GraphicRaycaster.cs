using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Finds the graphics below its canvas under a screen point, topmost first, as the outermost canvas last drew them
/// (clipping and groups that let the pointer through included). Disabled, it finds nothing: that is how the UI's
/// input is locked.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    CanvasRegistry? registry;

    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>The camera screen points are mapped through: the canvas's, or null for an overlay.</summary>
    public Camera? EventCamera => Canvas?.EventCamera;

    protected override void OnEnable()
    {
        registry = CanvasRegistry.Current;
        registry.Add(this);
    }

    protected override void OnDisable() => registry?.Remove(this);

    public void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        if (!IsActiveAndEnabled || Canvas is not { } own || !own.IsActiveAndEnabled || own.RectTransform.Canvas is not { } root) return;
        // Brings the canvas up to date first, so what was opened this frame can be hit this frame.
        root.Refresh();
        root.CollectHits(screen, this, ReferenceEquals(root, own) ? null : Transform, results);
    }
}
