using Engine;

namespace ZORizadizav;

/// <summary>
/// The pool of loaders: one per kind and file name while it lives, the idle ones with the game time each was let go,
/// and the check that disposes those idle for longer than the dispose delay.
/// </summary>
public sealed partial class ResLoaderMgr : Singletion<ResLoaderMgr>
{
    public readonly Dictionary<Type, Dictionary<string, ResLoaderBase>> mLoadersPool = new();

    /// <summary>Idle loaders and the game time their count reached zero.</summary>
    public readonly Dictionary<ResLoaderBase, float> mUnUsesLoaders = new();

    public readonly List<ResLoaderBase> mCacheLoaderToRemoveFromUnUsed = new();

    public float mLastGcTime = -1f;

    /// <summary>The pooled loader of the file, or a new one started now; one more reference either way, or null for an empty url.</summary>
    public TLoader? AutoNew<TLoader, T>(string url, LoaderDelgate? callback, bool forceCreateNew, eResLoadMode loadMode, string? bundleUrl, bool needDecrypt)
        where TLoader : ResLoaderBase, new()
        where T : EngineObject
    {
        if (loadMode == eResLoadMode.Sync && needDecrypt)
            ResModule.LogError("[ResLoaderMgr.AutoNew] not support needDecrypt and eResLoadMode.Sync! url={0}", url);
        var pool = GetTypeDict(typeof(TLoader));
        if (string.IsNullOrEmpty(url))
        {
            ResModule.LogError("[{0}:AutoNew]url为空", typeof(TLoader).Name);
            return null;
        }
        var key = KeyOf(url);
        TLoader? loader = null;
        if (forceCreateNew) loader = new TLoader();
        else if (pool.TryGetValue(key, out var pooled) && !HasFailed(pooled))
        {
            loader = (TLoader)pooled;
            if (loader.RefCount < 0)
            {
                ResModule.LogError("Error RefCount={0},url={1}", loader.RefCount, url);
                loader.RefCount = 0;
            }
        }
        else
        {
            // A failed loader leaves the pool to the holders it has: the next asker loads again.
            loader = new TLoader();
            pool[key] = loader;
        }
        if (loader.ResKey == null)
        {
            loader.ResKey = key;
            loader.IsForceNew = forceCreateNew;
            loader.Init<T>(url, loadMode, bundleUrl, needDecrypt);
        }
        loader.RefCount++;
        if (loader.RefCount <= 0) loader.RefCount = 1;
        if (ForgetUnused(loader))
        {
            loader.Revive();
            ResModule.LogDebug("Loader Revived:{0}, refCount={1}, IsResultObjectOK={2}", key, loader.RefCount, loader.IsSuccess);
        }
        loader.AddCallback(callback);
        return loader;
    }

    static bool HasFailed(ResLoaderBase loader) => loader.IsCompleted && !loader.HasResult;

    /// <summary>The pool key: the lower-cased last path component.</summary>
    static string KeyOf(string url) => url[(url.LastIndexOfAny(['/', '\\']) + 1)..].ToLower();

    /// <summary>The asset loader of a file name, or null.</summary>
    public ResLoaderBase? FindResLoader(string resNameWithExt)
    {
        if (string.IsNullOrEmpty(resNameWithExt)) return null;
        var key = KeyOf(resNameWithExt);
        return GetTypeDict(typeof(BundleFileLoader)).GetValueOrDefault(key) ?? GetTypeDict(typeof(RawFileLoader)).GetValueOrDefault(key);
    }

    public Dictionary<string, ResLoaderBase> GetTypeDict(Type loaderType)
    {
        if (!mLoadersPool.TryGetValue(loaderType, out var pool)) mLoadersPool[loaderType] = pool = new Dictionary<string, ResLoaderBase>(StringComparer.Ordinal);
        return pool;
    }

    public int GetCount<TLoader>() where TLoader : ResLoaderBase => GetTypeDict(typeof(TLoader)).Count;

    public int GetRefCount<TLoader>(string resKey) where TLoader : ResLoaderBase =>
        GetTypeDict(typeof(TLoader)).TryGetValue(resKey, out var loader) ? loader.RefCount : 0;

    /// <summary>Records the loader as idle from now, replacing an earlier time.</summary>
    public void AddUnusedLoader(ResLoaderBase loader) => mUnUsesLoaders[loader] = Time.GameTime;

    /// <summary>Takes the loader off its key, unless a newer loader already holds that key.</summary>
    public void RemoveLoader(ResLoaderBase loader)
    {
        if (loader.ResKey == null) return;
        var pool = GetTypeDict(loader.GetType());
        if (pool.TryGetValue(loader.ResKey, out var pooled) && pooled == loader) pool.Remove(loader.ResKey);
    }

    /// <summary>Out of the idle map and the disposal list; true when it was idle.</summary>
    internal bool ForgetUnused(ResLoaderBase loader)
    {
        if (!mUnUsesLoaders.Remove(loader)) return false;
        mCacheLoaderToRemoveFromUnUsed.Remove(loader);
        return true;
    }

    /// <summary>For a loader holding its result: held, loaded and no longer idle. Nothing happens to one without a result.</summary>
    public void TryFixedLoaderIfResNotNull(ResLoaderBase loader)
    {
        if (loader == null || !loader.TryFixedStateIfResNotNull()) return;
        ForgetUnused(loader);
    }

    /// <summary>Every pooled loader learns that the application quits: forced disposals stop.</summary>
    public void OnApplicationQuit()
    {
        foreach (var pool in mLoadersPool.Values)
            foreach (var loader in pool.Values) loader.OnApplicationQuit();
    }

    /// <summary>Forgets every loader without disposing any (a new run in the same process).</summary>
    internal void Reset()
    {
        mLoadersPool.Clear();
        mUnUsesLoaders.Clear();
        mCacheLoaderToRemoveFromUnUsed.Clear();
        mLastGcTime = -1f;
    }
}
