/// <summary>Stand-in for the map size and valid regions until the scripts' map settings come: nothing set yet.</summary>
public sealed class BigMapRegionData
{
    static BigMapRegionData? s_inst;

    public BigMapRegionData() => s_inst = this;

    public static BigMapRegionData? Get() => s_inst;
}
