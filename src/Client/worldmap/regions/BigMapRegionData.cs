using Engine;

/// <summary>
/// The map's size, its flat ground height and the valid regions a player may use, as the scripts set them; the
/// territory meshes, castle placement and the edge grid read them. Regions are only ever added.
/// </summary>
public sealed class BigMapRegionData
{
    /// <summary>A rectangle of cells, bounds inclusive.</summary>
    public sealed class ValidRegion
    {
        public int id;
        public int minx, minz, maxx, maxz;

        public bool Contains(int x, int z) => minx <= x && x <= maxx && minz <= z && z <= maxz;

        /// <summary>Touching edges overlap.</summary>
        public bool Overlaps(int minx, int minz, int maxx, int maxz) =>
            Math.Max(minx, this.minx) <= Math.Min(maxx, this.maxx) && Math.Max(minz, this.minz) <= Math.Min(maxz, this.maxz);
    }

    static BigMapRegionData? s_inst;

    int mMapStartX, mMapStartZ, mMapWidth, mMapHeight, mTerrainFlagHeight;
    readonly List<ValidRegion> mRegionList = new();

    public BigMapRegionData() => s_inst = this;

    public static BigMapRegionData? Get() => s_inst;

    public int MapStartX { get => mMapStartX; set => mMapStartX = value; }
    public int MapStartZ { get => mMapStartZ; set => mMapStartZ = value; }
    public int MapWidth { get => mMapWidth; set => mMapWidth = value; }
    public int MapHeight { get => mMapHeight; set => mMapHeight = value; }
    public int TerrainFlatHeight { get => mTerrainFlagHeight; set => mTerrainFlagHeight = value; }

    public int MinX => mMapStartX;
    public int MinZ => mMapStartZ;
    public int MaxX => mMapStartX + mMapWidth;
    public int MaxZ => mMapStartZ + mMapHeight;

    public IReadOnlyList<ValidRegion> Regions => mRegionList;

    public void AddRegion(int id, int minx, int minz, int maxx, int maxz)
    {
        foreach (var region in mRegionList)
            if (region.id == id)
            {
                EngineLog.Error("[BigMapRegionData.AddRegion] data exist! id=" + id);
                return;
            }
        mRegionList.Add(new ValidRegion { id = id, minx = minx, minz = minz, maxx = maxx, maxz = maxz });
    }
}
