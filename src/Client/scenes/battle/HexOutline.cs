using System.Numerics;
using Engine;

/// <summary>The outline line of a hex cell, as the grid tools draw it: a closed hexagon in world space that casts no shadow.</summary>
internal static class HexOutline
{
    public static LineRenderer Add(SceneObject o, float width)
    {
        var line = o.AddComponent<LineRenderer>();
        line.WidthMultiplier = width;
        line.UseWorldSpace = true;
        line.ShadowCastingMode = ShadowCastingMode.Off;
        line.ReceiveShadows = false;
        return line;
    }

    /// <summary>The six corners of the cell centred there and the first again.</summary>
    public static void Draw(LineRenderer line, Vector3 centre)
    {
        var corners = HexagonLogic.WorldPosToHexCornersWorldPos(centre);
        line.PositionCount = corners.Length + 1;
        for (var i = 0; i < corners.Length; i++) line.SetPosition(i, corners[i]);
        line.SetPosition(corners.Length, corners[0]);
    }
}
