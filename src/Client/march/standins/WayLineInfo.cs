using System.Numerics;
using Engine;
using GameFramework;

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
                if (MathUtil.IsLineIntersectsRect(rect, new Vector2(line[i - 1].X, line[i - 1].Z), new Vector2(line[i].X, line[i].Z))) return true;
        return false;
    }
}
