using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Small helpers for building UI objects in code.</summary>
public static class UICommon
{
    /// <summary>A new object of that name with a rectangle of that size.</summary>
    public static SceneObject CreateUIElementRoot(string name, Vector2 size)
    {
        var o = new SceneObject(name);
        RectTransform.Ensure(o).SizeDelta = size;
        return o;
    }
}
