/// <summary>
/// Stand-in for the map size and valid regions until regions come: it keeps the size and flat height the scripts set,
/// which the facade places transfer points by; regions are not kept yet.
/// </summary>
public sealed class BigMapRegionData
{
    static BigMapRegionData? s_inst;
    static bool s_told;

    public BigMapRegionData() => s_inst = this;

    public static BigMapRegionData? Get() => s_inst;

    public int MapStartX { get; set; }
    public int MapStartZ { get; set; }
    public int MapWidth { get; set; }
    public int MapHeight { get; set; }
    public int TerrainFlatHeight { get; set; }

    public void AddRegion(int id, int minx, int minz, int maxx, int maxz) =>
        StandInNotice.Once(ref s_told, "[BigMapRegionData.AddRegion] valid regions are not kept yet");
}
