using System.Numerics;
using Engine;
using GameFramework;

namespace MarchSystem;

/// <summary>The drawn polylines of a route, made from its continuous links, for the route line and the culling.</summary>
public sealed class WayLineInfo
{
    public readonly List<List<Vector3>> mLines = new();

    /// <summary>Continues the last polyline when the segment starts where it ends, else starts a new one.</summary>
    public void AddLine(Vector3 start, Vector3 end)
    {
        if (mLines.Count > 0 && Vector3.DistanceSquared(mLines[^1][^1], start) < 1e-10f) mLines[^1].Add(end);
        else mLines.Add([start, end]);
    }

    public void Clear() => mLines.Clear();

    /// <summary>
    /// Whether a ground rectangle (x, z) holds a point of the way or crosses one of its segments; ways whose bounds
    /// miss the rectangle are rejected before any segment is tested.
    /// </summary>
    public bool IsIntersectsRect(Rect rect)
    {
        if (mLines.Count == 0) return false;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var line in mLines)
            foreach (var p in line)
            {
                if (rect.Contains(new Vector2(p.X, p.Z))) return true;
                minX = MathF.Min(minX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxX = MathF.Max(maxX, p.X);
                maxZ = MathF.Max(maxZ, p.Z);
            }
        if (!new Rect(minX, minZ, maxX - minX, maxZ - minZ).Overlaps(rect)) return false;
        foreach (var line in mLines)
            for (var i = 1; i < line.Count; i++)
                if (MathUtil.IsLineIntersectsRect(rect, new Vector2(line[i - 1].X, line[i - 1].Z), new Vector2(line[i].X, line[i].Z))) return true;
        return false;
    }
}
