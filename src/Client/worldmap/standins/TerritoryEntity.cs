using Engine;

/// <summary>
/// Stand-in for an alliance territory until territories come: its cells (key x + z × 1280) and their bounds, which
/// span cell coordinates, so the culling can find it; no mesh yet.
/// </summary>
public sealed class TerritoryEntity : BigMapEntity
{
    public uint uid;
    public int resNameIndex;
    public int colorIndex;
    readonly HashSet<int> mCells = new();

    public override eBigMapEntityType GetEntityType() => eBigMapEntityType.Territory;

    public override uint GetMask() => Mask_Territory;

    public static int GetCellKey(int x, int z) => x + z * 1280;

    public void AddCell(int x, int z) => mCells.Add(GetCellKey(x, z));

    public void RemoveCell(int x, int z) => mCells.Remove(GetCellKey(x, z));

    public override bool IsInRect(Rect rect, bool moreAccurate)
    {
        if (mCells.Count == 0) return false;
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var key in mCells)
        {
            int x = key % 1280, z = key / 1280;
            x0 = Math.Min(x0, x); z0 = Math.Min(z0, z); x1 = Math.Max(x1, x); z1 = Math.Max(z1, z);
        }
        return rect.Overlaps(Rect.MinMax(x0, z0, x1, z1));
    }

    public override void OnRemove() => mCells.Clear();

    public void CheckReleaseRenderData() { }
}
