using System.Numerics;
using Engine;
using Lua;

/// <summary>
/// Debug lines, outlines, rectangles and labels for the scripts. They are drawn only inside the development
/// editor, which this program never runs in, so in the game every call returns at once.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public static class DebugUtil
{
    public const float LineWidth = 0.03f;

    /// <summary>The node debug drawings hang under; none outside the editor.</summary>
    public static SceneObject? DebugRoot => null;

    [ScriptVisible]
    public static void DrawLine(string name, Vector3 vStart, Vector3 vEnd, Color clr) { }

    [ScriptVisible]
    public static void DrawLineClosed(string name, Vector3[] vertexs, Color clr) { }

    [ScriptVisible]
    public static void DrawRect(string name, float xMin, float zMin, float width, float height, Color clr, float yPos) { }

    [ScriptVisible]
    public static void DrawText(SceneObject? parent, Vector3 offset, string strText) { }

    [ScriptVisible]
    public static void DrawText(string tagName, SceneObject? parent, Vector3 offset, Vector3 scale, string strText) { }

    [ScriptVisible]
    public static void ClearByName(string tagName) { }

    [ScriptVisible]
    public static void Clear(string findName) { }
}
