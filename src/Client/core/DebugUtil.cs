using System.Numerics;
using Engine;

/// <summary>
/// Debug lines, outlines, rectangles and labels for the scripts. They are drawn only inside the development
/// editor, which this program never runs in, so in the game every call returns at once.
/// </summary>
public static class DebugUtil
{
    public const float LineWidth = 0.03f;

    /// <summary>The node debug drawings hang under; none outside the editor.</summary>
    public static SceneObject? DebugRoot => null;

    public static void DrawLine(string name, Vector3 vStart, Vector3 vEnd, Color clr) { }

    public static void DrawLineClosed(string name, Vector3[] vertexs, Color clr) { }

    public static void DrawRect(string name, float xMin, float zMin, float width, float height, Color clr, float yPos) { }

    public static void DrawText(SceneObject? parent, Vector3 offset, string strText) { }

    public static void DrawText(string tagName, SceneObject? parent, Vector3 offset, Vector3 scale, string strText) { }

    public static void ClearByName(string tagName) { }

    public static void Clear(string findName) { }
}
