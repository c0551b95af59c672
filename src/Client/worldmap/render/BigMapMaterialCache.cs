using Engine;

/// <summary>Materials the map makes at run time, by name; they are destroyed when the map is left.</summary>
public sealed class BigMapMaterialCache
{
    static BigMapMaterialCache? s_inst;

    readonly Dictionary<string, Material> mCaches = new();

    public BigMapMaterialCache() => s_inst = this;

    public static BigMapMaterialCache? Get() => s_inst;

    /// <summary>Stores the material, replacing (not destroying) one kept under the key, which is reported first.</summary>
    public void Add(string key, Material material)
    {
        if (mCaches.ContainsKey(key)) EngineLog.Error(string.Format("[BigMapMaterialCache.Add]Key Exist! key = {0}", key));
        mCaches[key] = material;
    }

    public Material? Get(string key) => mCaches.GetValueOrDefault(key);

    public void Clear()
    {
        foreach (var material in mCaches.Values) EngineObject.Destroy(material);
        mCaches.Clear();
    }

    public void OnExit() => Clear();
}
