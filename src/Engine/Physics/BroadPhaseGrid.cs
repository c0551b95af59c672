using System.Numerics;

namespace Engine;

/// <summary>
/// A uniform grid of cubic cells, kept in a hash map so that empty space costs nothing. Each collider is listed in
/// every cell its world box touches; colliders that would fill too many cells (a ground plane) are kept apart and
/// tested on every cast. A cast walks the cells along the ray in order and stops once the nearest hit lies before
/// the next cell.
/// </summary>
internal sealed class BroadPhaseGrid
{
    internal enum Placement : byte { None, Cells, Apart }

    const int MaxCellsPerCollider = 64;
    // Cell coordinates pack into 21 bits each.
    const int CoordinateLimit = 1 << 20;

    readonly float cellSize, inverseCellSize, pad;
    readonly Dictionary<long, List<Collider>> cells = new();
    readonly List<Collider> apart = new();
    int loX = int.MaxValue, loY = int.MaxValue, loZ = int.MaxValue, hiX = int.MinValue, hiY = int.MinValue, hiZ = int.MinValue;

    public BroadPhaseGrid(ReadOnlySpan<Collider> colliders)
    {
        BuiltCount = colliders.Length;
        cellSize = ChooseCellSize(colliders);
        inverseCellSize = 1f / cellSize;
        // Boxes are listed a little wider than they are, so rounding on a cell boundary never loses one.
        pad = cellSize * 1e-3f;
        foreach (var c in colliders) Insert(c);
    }

    public int BuiltCount { get; }

    /// <summary>Twice the median of the colliders' largest sides: most colliders then touch one to eight cells.</summary>
    static float ChooseCellSize(ReadOnlySpan<Collider> colliders)
    {
        var sides = new float[colliders.Length];
        var n = 0;
        foreach (var c in colliders)
        {
            var s = c.Bounds.Size;
            var side = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            if (float.IsFinite(side) && side > 0f) sides[n++] = side;
        }
        if (n == 0) return 1f;
        Array.Sort(sides, 0, n);
        return MathF.Max(2f * sides[n / 2], 1e-3f);
    }

    public void Insert(Collider c)
    {
        var b = c.Bounds;
        if (!CellRange(b, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1))
        {
            c.GridPlacement = Placement.Apart;
            apart.Add(c);
            return;
        }
        c.GridPlacement = Placement.Cells;
        (c.CellX0, c.CellY0, c.CellZ0, c.CellX1, c.CellY1, c.CellZ1) = (x0, y0, z0, x1, y1, z1);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    var key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Collider>(4);
                    list.Add(c);
                }
        loX = Math.Min(loX, x0); loY = Math.Min(loY, y0); loZ = Math.Min(loZ, z0);
        hiX = Math.Max(hiX, x1); hiY = Math.Max(hiY, y1); hiZ = Math.Max(hiZ, z1);
    }

    public void Remove(Collider c)
    {
        switch (c.GridPlacement)
        {
            case Placement.Apart:
                apart.Remove(c);
                break;
            case Placement.Cells:
                for (var x = c.CellX0; x <= c.CellX1; x++)
                    for (var y = c.CellY0; y <= c.CellY1; y++)
                        for (var z = c.CellZ0; z <= c.CellZ1; z++)
                        {
                            var key = Key(x, y, z);
                            if (!cells.TryGetValue(key, out var list)) continue;
                            var i = list.IndexOf(c);
                            if (i < 0) continue;
                            list[i] = list[^1];
                            list.RemoveAt(list.Count - 1);
                            if (list.Count == 0) cells.Remove(key);
                        }
                break;
        }
        c.GridPlacement = Placement.None;
    }

    /// <summary>Places a moved collider again; one that stays in the same cells is left where it is.</summary>
    public void Update(Collider c)
    {
        if (c.GridPlacement == Placement.Cells && CellRange(c.Bounds, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1)
            && (x0, y0, z0, x1, y1, z1) == (c.CellX0, c.CellY0, c.CellZ0, c.CellX1, c.CellY1, c.CellZ1))
            return;
        Remove(c);
        Insert(c);
    }

    bool CellRange(in Bounds b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        var min = b.Min - new Vector3(pad);
        var max = b.Max + new Vector3(pad);
        if (!Cell(min.X, out x0) || !Cell(min.Y, out y0) || !Cell(min.Z, out z0) || !Cell(max.X, out x1) || !Cell(max.Y, out y1) || !Cell(max.Z, out z1))
            return false;
        return (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) <= MaxCellsPerCollider;
    }

    bool Cell(float coordinate, out int cell)
    {
        var f = MathF.Floor(coordinate * inverseCellSize);
        cell = 0;
        if (!(f > -CoordinateLimit && f < CoordinateLimit - 1)) return false;
        cell = (int)f;
        return true;
    }

    static long Key(int x, int y, int z) =>
        ((long)(x + CoordinateLimit) << 42) | ((long)(y + CoordinateLimit) << 21) | (long)(z + CoordinateLimit);

    /// <summary>The colliders apart first, which often gives a near hit early, then the cells along the ray in order.</summary>
    public void Raycast(in Ray ray, float maxDistance, int layerMask, int query, ref Collider? best, ref float bestDistance)
    {
        foreach (var c in apart) PhysicsWorld.Test(c, ray, maxDistance, layerMask, query, ref best, ref bestDistance);
        if (cells.Count == 0) return;
        var o = ray.Origin;
        var d = ray.Direction;
        var box = Bounds.FromMinMax(new Vector3(loX, loY, loZ) * cellSize, new Vector3(hiX + 1, hiY + 1, hiZ + 1) * cellSize);
        if (!box.IntersectRay(o, d, out var t0, out var t1)) return;
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1 || t0 > bestDistance) return;

        var p = o + d * t0;
        var x = Math.Clamp((int)MathF.Floor(p.X * inverseCellSize), loX, hiX);
        var y = Math.Clamp((int)MathF.Floor(p.Y * inverseCellSize), loY, hiY);
        var z = Math.Clamp((int)MathF.Floor(p.Z * inverseCellSize), loZ, hiZ);
        int sx = Math.Sign(d.X), sy = Math.Sign(d.Y), sz = Math.Sign(d.Z);
        // Each cell is visited at most once; the bound only guards against rounding.
        var steps = (hiX - loX) + (hiY - loY) + (hiZ - loZ) + 3;
        while (steps-- > 0)
        {
            if (cells.TryGetValue(Key(x, y, z), out var list))
                for (var i = 0; i < list.Count; i++) PhysicsWorld.Test(list[i], ray, maxDistance, layerMask, query, ref best, ref bestDistance);
            // The boundaries come from the cell index each time, so no error builds up along a long ray.
            var tx = Boundary(o.X, d.X, x, sx);
            var ty = Boundary(o.Y, d.Y, y, sy);
            var tz = Boundary(o.Z, d.Z, z, sz);
            var next = MathF.Min(tx, MathF.Min(ty, tz));
            if (next > t1 || next >= bestDistance) return;
            if (tx == next) x += sx;
            else if (ty == next) y += sy;
            else z += sz;
            if (x < loX || x > hiX || y < loY || y > hiY || z < loZ || z > hiZ) return;
        }
    }

    /// <summary>The ray parameter at the cell's far side on one axis; infinite when the ray runs along it.</summary>
    float Boundary(float origin, float direction, int cell, int step) =>
        step == 0 ? float.PositiveInfinity : ((cell + (step > 0 ? 1 : 0)) * cellSize - origin) / direction;
}
