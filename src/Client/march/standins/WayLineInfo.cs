using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>Stand-in until the march model comes: a route's drawn polylines and whether they cross a ground rectangle.</summary>
public sealed class WayLineInfo
{
    public readonly List<List<Vector3>> mLines = new();

    public void AddLine(Vector3 start, Vector3 end)
    {
        if (mLines.Count > 0 && Vector3.DistanceSquared(mLines[^1][^1], start) < 1e-10f) mLines[^1].Add(end);
        else mLines.Add([start, end]);
    }

    public void Clear() => mLines.Clear();

    public bool IsIntersectsRect(Rect rect)
    {
        foreach (var line in mLines)
            for (var i = 1; i < line.Count; i++)
                if (PENDING_MATHUTIL(rect, line[i - 1], line[i])) return true;
        return false;
    }

    static bool PENDING_MATHUTIL(Rect rect, Vector3 a, Vector3 b) =>
        Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z)) is var r && r.XMax >= rect.XMin && r.XMin < rect.XMax && r.YMax >= rect.YMin && r.YMin < rect.YMax;
}
