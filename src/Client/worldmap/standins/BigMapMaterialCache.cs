/// <summary>Stand-in for the named material cache until the drawn world map comes: nothing is cached.</summary>
public sealed class BigMapMaterialCache
{
    static BigMapMaterialCache? s_inst;

    public BigMapMaterialCache() => s_inst = this;

    public static BigMapMaterialCache? Get() => s_inst;

    public void Clear() { }
}
