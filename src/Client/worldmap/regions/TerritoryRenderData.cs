using System.Numerics;
using Engine;

/// <summary>
/// An alliance territory's cells and the flat border mesh built from them. Each cell draws the atlas tile of its
/// missing neighbours; an interior cell draws an inner corner when a diagonal neighbour is missing, else nothing. The
/// mesh is rebuilt only when the cells changed since it was built. An appended square block (the placement preview)
/// is drawn with the cells without joining them.
/// </summary>
public sealed class TerritoryRenderData
{
    public struct CellData
    {
        public short x;
        public short z;
    }

    /// <summary>Cells whose keys stay apart: x + z × 1280 is distinct only while x lies within one row of keys.</summary>
    public const int MaxCellX = 1279;

    const float TileInset = 1f / 128;

    static bool s_InitFlag;
    static readonly Vector2[][] s_ImageUV = new Vector2[16][];
    static readonly Vector2[][] s_CornerUV = new Vector2[4][];
    /// <summary>The diagonal each inner corner stands for: (x + 1, z − 1), (x + 1, z + 1), (x − 1, z − 1), (x − 1, z + 1).</summary>
    static readonly int[,] CornerOffsets = { { 1, -1 }, { 1, 1 }, { -1, -1 }, { -1, 1 } };

    // Mesh building runs on the main thread only, one territory at a time: one set of arrays serves every rebuild.
    static Vector3[] s_Vertices = [];
    static Vector2[] s_UVs = [];
    static int[] s_Triangles = [];

    readonly uint mID;
    readonly LinkedList<CellData> mCellList = new();
    readonly Dictionary<int, LinkedListNode<CellData>> mCellMap = new();
    uint mCellDataVersion;
    uint mRenderDataVersion;
    Rect mRectBounds;
    uint mRectBonudsVersion;
    Mesh? mMesh;
    int mAppendStartX, mAppendStartZ, mAppendSize;
    // The block's drawn cells during one build.
    bool mDrawAppend;
    int mDrawX0, mDrawZ0, mDrawX1, mDrawZ1;

    public TerritoryRenderData(uint id)
    {
        if (!s_InitFlag) InitStaticData();
        mID = id;
    }

    public uint ID => mID;

    public int CellCount => mCellList.Count;

    public uint RenderDataVersion => mRenderDataVersion;

    public uint CellDataVersion => mCellDataVersion;

    public Mesh? Mesh => mMesh;

    public static int GetCellKey(int x, int z) => x + z * 1280;

    /// <summary>Whether the cell's key is its own: x within 0 to 1279 and z within what a cell keeps (16 bits).</summary>
    public static bool IsKeyable(int x, int z) => (uint)x <= MaxCellX && z >= short.MinValue && z <= short.MaxValue;

    public bool HasCell(int x, int z) => InMap(mCellMap, x, z);

    static bool InMap(Dictionary<int, LinkedListNode<CellData>> cellMap, int x, int z) => IsKeyable(x, z) && cellMap.ContainsKey(GetCellKey(x, z));

    public void AddCell(int x, int z)
    {
        if (!Keyable(x, z, "AddCell")) return;
        var key = GetCellKey(x, z);
        if (mCellMap.ContainsKey(key)) return;
        mCellMap[key] = mCellList.AddLast(new CellData { x = (short)x, z = (short)z });
        mCellDataVersion++;
    }

    public void RemoveCell(int x, int z)
    {
        if (!Keyable(x, z, "RemoveCell")) return;
        if (!mCellMap.Remove(GetCellKey(x, z), out var node)) return;
        mCellList.Remove(node);
        mCellDataVersion++;
    }

    bool Keyable(int x, int z, string operation)
    {
        if (IsKeyable(x, z)) return true;
        EngineLog.Error(string.Format("[TerritoryRenderData.{0}] cell ({1}, {2}) of territory {3} is refused: x must lie in 0 to {4} and z in {5} to {6}",
            operation, x, z, mID, MaxCellX, short.MinValue, short.MaxValue));
        return false;
    }

    public void SetAppendCell(int startx, int startz, int size)
    {
        if (startx == mAppendStartX && startz == mAppendStartZ && size == mAppendSize) return;
        (mAppendStartX, mAppendStartZ, mAppendSize) = (startx, startz, size);
        mCellDataVersion++;
    }

    /// <summary>Strict overlap with the cells' bounds, which span cell coordinates: one cell has no width.</summary>
    public bool IsInRect(Rect rect)
    {
        if (mCellList.Count == 0) return false;
        if (mRectBonudsVersion != mCellDataVersion)
        {
            int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
            foreach (var cell in mCellList)
            {
                x0 = Math.Min(x0, cell.x); z0 = Math.Min(z0, cell.z);
                x1 = Math.Max(x1, cell.x); z1 = Math.Max(z1, cell.z);
            }
            mRectBounds = new Rect(x0, z0, x1 - x0, z1 - z0);
            mRectBonudsVersion = mCellDataVersion;
        }
        return rect.Overlaps(mRectBounds);
    }

    public Mesh? GetRenderData()
    {
        if (mRenderDataVersion != mCellDataVersion)
        {
            GenerateMesh();
            mRenderDataVersion = mCellDataVersion;
        }
        return mMesh;
    }

    public bool IsRenderDataNeedChange() => mCellDataVersion != mRenderDataVersion;

    /// <summary>The same id and cells, in their own list and map; nothing built, no block.</summary>
    public TerritoryRenderData Clone()
    {
        var copy = new TerritoryRenderData(mID);
        foreach (var cell in mCellList) copy.mCellMap[GetCellKey(cell.x, cell.z)] = copy.mCellList.AddLast(cell);
        return copy;
    }

    public void ClearRenderData()
    {
        if (mMesh != null) EngineObject.Destroy(mMesh);
        mMesh = null;
        mRenderDataVersion = 0;
    }

    public void ClearAll()
    {
        ClearRenderData();
        mCellList.Clear();
        mCellMap.Clear();
        mCellDataVersion = mRectBonudsVersion = 0;
        mRectBounds = default;
        (mAppendStartX, mAppendStartZ, mAppendSize) = (0, 0, 0);
    }

    /// <summary>
    /// The block's cells that are drawn, ends inclusive: within the map's size (as far as x ≤ width and z ≤ height)
    /// and keyable. False when none is.
    /// </summary>
    bool AppendBounds(out int x0, out int z0, out int x1, out int z1)
    {
        var region = BigMapRegionData.Get();
        x0 = Math.Max(mAppendStartX, 0);
        z0 = Math.Max(mAppendStartZ, short.MinValue);
        x1 = (int)Math.Min((long)mAppendStartX + mAppendSize - 1, Math.Min(region?.MapWidth ?? 0, MaxCellX));
        z1 = (int)Math.Min((long)mAppendStartZ + mAppendSize - 1, Math.Min(region?.MapHeight ?? 0, short.MaxValue));
        return mAppendSize > 0 && x0 <= x1 && z0 <= z1;
    }

    bool InAppend(int x, int z) => mDrawAppend && mDrawX0 <= x && x <= mDrawX1 && mDrawZ0 <= z && z <= mDrawZ1;

    bool IsDrawn(int x, int z) => HasCell(x, z) || InAppend(x, z);

    /// <summary>The border mask among the drawn cells: the territory's own, and the appended block while one is drawn.</summary>
    int DrawnMask(int x, int z) => mDrawAppend
        ? GetMask(!IsDrawn(x - 1, z), !IsDrawn(x, z + 1), !IsDrawn(x + 1, z), !IsDrawn(x, z - 1))
        : GetCellMask(x, z, mCellMap);

    /// <summary>The border mask bits 1, 2, 4 and 8 of the missing neighbours: left, top, right, bottom.</summary>
    public static int GetMask(bool left, bool top, bool right, bool bottom) =>
        (left ? 1 : 0) | (top ? 2 : 0) | (right ? 4 : 0) | (bottom ? 8 : 0);

    /// <summary>The border mask of cell (x, z) among the cells of a key map; a neighbour without a key of its own counts as missing.</summary>
    public static int GetCellMask(int x, int z, Dictionary<int, LinkedListNode<CellData>> cellMap) =>
        GetMask(!InMap(cellMap, x - 1, z), !InMap(cellMap, x, z + 1), !InMap(cellMap, x + 1, z), !InMap(cellMap, x, z - 1));

    public void GenerateMesh()
    {
        mDrawAppend = AppendBounds(out mDrawX0, out mDrawZ0, out mDrawX1, out mDrawZ1);
        Reserve(mCellList.Count + (mDrawAppend ? (mDrawX1 - mDrawX0 + 1) * (mDrawZ1 - mDrawZ0 + 1) : 0));
        var quads = 0;
        foreach (var cell in mCellList) AddQuad(cell.x, cell.z, ref quads);
        if (mDrawAppend)
            for (var x = mDrawX0; x <= mDrawX1; x++)
                for (var z = mDrawZ0; z <= mDrawZ1; z++)
                    if (!HasCell(x, z)) AddQuad(x, z, ref quads);
        if (quads == 0)
        {
            ClearRenderData();
            return;
        }
        mMesh ??= new Mesh { Name = "Territory" + mID };
        mMesh.SetVertices(s_Vertices.AsSpan(0, quads * 4));
        mMesh.SetUVs(s_UVs.AsSpan(0, quads * 4));
        mMesh.SetTriangles(s_Triangles.AsSpan(0, quads * 6));
    }

    void AddQuad(int x, int z, ref int quads)
    {
        var mask = DrawnMask(x, z);
        Vector2[]? tile = null;
        if (mask != 0) tile = s_ImageUV[mask];
        else
            for (var k = 0; k < 4 && tile == null; k++)
                if (!IsDrawn(x + CornerOffsets[k, 0], z + CornerOffsets[k, 1])) tile = s_CornerUV[k];
        if (tile == null) return;

        var y = BigMapConst.TerritoryLineYPos;
        int v = quads * 4, t = quads * 6;
        s_Vertices[v] = new Vector3(x, y, z);
        s_Vertices[v + 1] = new Vector3(x, y, z + 1);
        s_Vertices[v + 2] = new Vector3(x + 1, y, z + 1);
        s_Vertices[v + 3] = new Vector3(x + 1, y, z);
        tile.CopyTo(s_UVs, v);
        s_Triangles[t] = v;
        s_Triangles[t + 1] = v + 1;
        s_Triangles[t + 2] = v + 2;
        s_Triangles[t + 3] = v + 2;
        s_Triangles[t + 4] = v + 3;
        s_Triangles[t + 5] = v;
        quads++;
    }

    static void Reserve(int quads)
    {
        if (s_Vertices.Length >= quads * 4) return;
        var size = Math.Max(quads, s_Vertices.Length / 2);
        s_Vertices = new Vector3[size * 4];
        s_UVs = new Vector2[size * 4];
        s_Triangles = new int[size * 6];
    }

    /// <summary>The tile's four coordinates in quad vertex order: (u min, v min), (u min, v max), (u max, v max), (u max, v min).</summary>
    public static Vector2[] GetImageUV(int col, int row, float contentOffset)
    {
        float u0 = 0.2f * col + contentOffset, u1 = 0.2f * col + 0.2f - contentOffset;
        float v0 = 0.2f * row + contentOffset, v1 = 0.2f * row + 0.2f - contentOffset;
        return [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
    }

    public static void InitStaticData()
    {
        (int col, int row)[] tiles =
        [
            (0, 4), (1, 4), (2, 4), (1, 3), (3, 4), (2, 3), (0, 2), (3, 2),
            (0, 3), (3, 3), (1, 2), (0, 1), (2, 2), (1, 1), (2, 1), (3, 1),
        ];
        for (var mask = 0; mask < 16; mask++) s_ImageUV[mask] = GetImageUV(tiles[mask].col, tiles[mask].row, TileInset);
        for (var k = 0; k < 4; k++) s_CornerUV[k] = GetImageUV(k, 0, TileInset);
        s_InitFlag = true;
    }
}
