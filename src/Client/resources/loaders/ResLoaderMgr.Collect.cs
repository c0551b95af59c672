using Engine;

namespace ZORizadizav;

public sealed partial class ResLoaderMgr
{
    /// <summary>The disposal check at its first call and then at most once per check interval of game time.</summary>
    public void TimerGcCollect()
    {
        var now = Time.GameTime;
        if (mLastGcTime >= 0f && now - mLastGcTime < ResModule.CheckResDisposeInterval) return;
        mLastGcTime = now;
        DoGarbageCollect();
    }

    /// <summary>Disposes every loader idle for longer than the dispose delay.</summary>
    public void DoGarbageCollect()
    {
        var now = Time.GameTime;
        foreach (var (loader, since) in mUnUsesLoaders)
        {
            if (loader.RefCount > 0) EngineLog.Error("loader.RefCount >0 but in gc list! loader=" + loader.Url);
            else if (now - since > ResModule.LoaderDisposeTime) mCacheLoaderToRemoveFromUnUsed.Add(loader);
        }
        for (var i = mCacheLoaderToRemoveFromUnUsed.Count - 1; i >= 0; i--)
        {
            var loader = mCacheLoaderToRemoveFromUnUsed[i];
            mCacheLoaderToRemoveFromUnUsed.RemoveAt(i);
            mUnUsesLoaders.Remove(loader);
            try { loader.Dispose(); }
            catch (Exception e) { EngineLog.Exception(e); }
            // A disposal that revived loaders further down the list has shortened it.
            if (i > mCacheLoaderToRemoveFromUnUsed.Count) i = mCacheLoaderToRemoveFromUnUsed.Count;
        }
        if (mCacheLoaderToRemoveFromUnUsed.Count > 0) ResModule.LogError("[DoGarbageCollect]CacheLoaderToRemoveFromUnUsed muse be empty!!");
    }

    /// <summary>The disposal check now, then an unload of the engine assets nothing refers to.</summary>
    public void CollectNow()
    {
        DoGarbageCollect();
        AssetMemory.UnloadUnusedAssets();
    }
}
