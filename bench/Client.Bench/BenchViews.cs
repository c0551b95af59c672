using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Bench;

/// <summary>The UI objects the widget benchmarks build their panels from.</summary>
internal static class BenchViews
{
    /// <summary>A rectangle of that size under the parent.</summary>
    public static SceneObject View(string name, Vector2 size, Transform parent)
    {
        var o = new SceneObject(name);
        var rect = RectTransform.Ensure(o);
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        return o;
    }
}
