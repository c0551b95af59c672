using Engine;

namespace GameFramework;

/// <summary>
/// The registry of named template pools, a component on its own object that survives scene loads. Widgets name
/// their pools with a prefix and a fresh identifier, so no two pools share a name.
/// </summary>
public sealed class EasyPoolManager : Component
{
    static EasyPoolManager? mInstance;
    // A new engine world does not reuse the registry of an earlier one.
    static EngineRuntime? mInstanceWorld;

    readonly Dictionary<string, EasyPool> poolDict = new(StringComparer.Ordinal);

    public static EasyPoolManager Instance
    {
        get
        {
            if (Existing is { } existing) return existing;
            var o = new SceneObject("EasyPoolManager");
            EngineRuntime.Current.Scenes.KeepAcrossLoads(o);
            mInstance = o.AddComponent<EasyPoolManager>();
            mInstanceWorld = EngineRuntime.Current;
            return mInstance;
        }
    }

    /// <summary>The registry when it exists; owners clearing their pools on the way out must not make one.</summary>
    internal static EasyPoolManager? Existing =>
        mInstance != null && !mInstance.IsDestroyed && EngineRuntime.HasCurrent && ReferenceEquals(mInstanceWorld, EngineRuntime.Current) ? mInstance : null;

    /// <summary>32 upper-case hexadecimal digits, no hyphens.</summary>
    public string GetUnRepeatPoolGUID() => Guid.NewGuid().ToString("N").ToUpperInvariant();

    public void InitCustomPool(string poolName, SceneObject? objTemplete, int size, EasyPoolInflationType type = EasyPoolInflationType.DOUBLE)
    {
        if (poolDict.ContainsKey(poolName)) return;
        if (objTemplete == null)
        {
            EngineLog.Error("[EasyPoolManager] Invalide prefab name for pooling :" + poolName);
            return;
        }
        poolDict[poolName] = new EasyPool(poolName, objTemplete, SceneObject, size, type);
    }

    /// <summary>A pool of the package's built-in template of the same name.</summary>
    public void InitResourcePool(string poolName, int size, EasyPoolInflationType type = EasyPoolInflationType.DOUBLE)
    {
        if (poolDict.ContainsKey(poolName)) return;
        InitCustomPool(poolName, BuiltinTemplates.Load(poolName), size, type);
    }

    public SceneObject? GetObjectFromPool(string poolName, bool autoActive = true, int autoCreate = 0, bool bResourcePool = false)
    {
        if (autoCreate > 0 && !poolDict.ContainsKey(poolName))
        {
            if (!bResourcePool)
            {
                EngineLog.Error("[EasyPoolManager.GetObjectFromPool] Please InitCustomPool at first :" + poolName);
                return null;
            }
            InitResourcePool(poolName, autoCreate, EasyPoolInflationType.INCREMENT);
        }
        return poolDict.TryGetValue(poolName, out var pool) ? pool.NextAvailableObject(autoActive) : null;
    }

    public void ReturnObjectToPool(SceneObject? go)
    {
        var marker = go?.GetComponent<EasyPoolObject>();
        if (marker == null) return;
        // A cleared pool's copies are their holder's to destroy.
        if (poolDict.TryGetValue(marker.poolName, out var pool)) pool.ReturnObjectToPool(marker);
    }

    public void ReturnTransformToPool(Transform? t)
    {
        if (t == null || t.IsDestroyed) return;
        t.SceneObject.SetActive(false);
        t.SetParent(null, false);
        ReturnObjectToPool(t.SceneObject);
    }

    public void ClearPool(string poolName)
    {
        if (!poolDict.Remove(poolName, out var pool)) return;
        pool.DestroyPool();
    }

    protected override void OnDestroy()
    {
        foreach (var pool in poolDict.Values) pool.DestroyPool();
        poolDict.Clear();
    }
}
