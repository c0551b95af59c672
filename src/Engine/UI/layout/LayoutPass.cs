namespace Engine.UI;

/// <summary>
/// Runs the layout of one canvas from the outside in: at each active object its size fitter first, then its group
/// places its children, then the components of a rectangle whose size changed since the last pass hear of it, then
/// the children's own layouts run.
/// </summary>
internal static class LayoutPass
{
    public static void Run(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (t is RectTransform rect)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is ContentSizeFitter { Enabled: true } fitter) fitter.Fit(rect);
            for (var i = 0; i < components.Count; i++)
                if (components[i] is LayoutGroup { Enabled: true } group) group.Arrange();
            if (rect.Size != rect.LaidOutSize)
            {
                rect.LaidOutSize = rect.Size;
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is IRectSizeChangedHandler handler and Component { IsActiveAndEnabled: true }) handler.OnRectSizeChanged();
            }
        }
        for (var i = 0; i < t.ChildCount; i++) Run(t.GetChild(i));
    }
}
