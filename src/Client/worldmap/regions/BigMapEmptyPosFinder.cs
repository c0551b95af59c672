/// <summary>
/// One search for a free rectangle near a cell: depth first from the start, towards +z first, never farther than
/// the radius (less than it on each axis) and never outside the grid. The first free place met is the answer, not
/// necessarily the nearest; every cell is looked at once.
/// </summary>
public sealed class BigMapEmptyPosFinder
{
    readonly Stack<int> workListX = new();
    readonly Stack<int> workListZ = new();
    /// <summary>
    /// The examined cells of the search window, the radius's square clipped to the grid, one flag per cell: keys stay
    /// distinct on any grid, and the window bounds what a search can cost.
    /// </summary>
    bool[] markedList = [];
    int markX0, markZ0, markWidth, markDepth;
    int rangeXSize, rangeZSize;
    int searchRadius;
    int startX, startZ;
    int resultX = -1, resultZ = -1;

    public BigMapEmptyPosFinder(int startx, int startz, int rangex, int rangez, int searchRadius) =>
        Init(startx, startz, rangex, rangez, searchRadius);

    public void Init(int startx, int startz, int rangex, int rangez, int searchRadius)
    {
        (startX, startZ, rangeXSize, rangeZSize, this.searchRadius) = (startx, startz, rangex, rangez, searchRadius);
        workListX.Clear();
        workListZ.Clear();
        (resultX, resultZ) = (-1, -1);
        PrepareWindow();
        bfs(startx, startz);
    }

    public bool GetResult(out int x, out int z)
    {
        (x, z) = (resultX, resultZ);
        return resultX != -1 && resultZ != -1;
    }

    public bool IsBigMapRangeBlocked(int startx, int startz) =>
        BigMapBlockManager.Get()?.IsRectBlocked(startx, startz, rangeXSize, rangeZSize) ?? false;

    void PrepareWindow()
    {
        var block = BigMapBlockManager.Get();
        var reach = (long)searchRadius - 1;
        if (block == null || !block.HasBlockData || reach < 0)
        {
            markWidth = markDepth = 0;
            return;
        }
        markX0 = (int)Math.Max(startX - reach, 0);
        markZ0 = (int)Math.Max(startZ - reach, 0);
        var x1 = (int)Math.Min(startX + reach, block.ColumnCount - 1L);
        var z1 = (int)Math.Min(startZ + reach, block.RowCount - 1L);
        markWidth = Math.Max(x1 - markX0 + 1, 0);
        markDepth = Math.Max(z1 - markZ0 + 1, 0);
        var cells = markWidth * markDepth;
        if (markedList.Length < cells) markedList = new bool[cells];
        else Array.Clear(markedList, 0, cells);
    }

    /// <summary>Cells outside the window can only be the start (nothing outside is pushed), examined once anyway.</summary>
    int MarkIndex(int x, int z)
    {
        int dx = x - markX0, dz = z - markZ0;
        if ((uint)dx >= (uint)markWidth || (uint)dz >= (uint)markDepth) return -1;
        return dz * markWidth + dx;
    }

    bool IsMarked(int x, int z) => MarkIndex(x, z) is var i and >= 0 && markedList[i];

    void bfs(int x, int z)
    {
        var block = BigMapBlockManager.Get();
        workListX.Push(x);
        workListZ.Push(z);
        while (workListX.Count > 0)
        {
            int cx = workListX.Pop(), cz = workListZ.Pop();
            var index = MarkIndex(cx, cz);
            if (index >= 0)
            {
                if (markedList[index]) continue;
                markedList[index] = true;
            }
            if (!IsBigMapRangeBlocked(cx, cz))
            {
                (resultX, resultZ) = (cx, cz);
                return;
            }
            if (block == null || !block.HasBlockData) continue;
            TryPush(block, cx + 1, cz);
            TryPush(block, cx - 1, cz);
            TryPush(block, cx, cz - 1);
            TryPush(block, cx, cz + 1);
        }
    }

    void TryPush(BigMapBlockManager block, int nx, int nz)
    {
        if (!block.IsValid(nx, nz) || Math.Abs((long)nx - startX) >= searchRadius || Math.Abs((long)nz - startZ) >= searchRadius || IsMarked(nx, nz)) return;
        workListX.Push(nx);
        workListZ.Push(nz);
    }
}
