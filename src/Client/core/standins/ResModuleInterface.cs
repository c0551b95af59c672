using Engine;
using ZORizadizav;

/// <summary>
/// Stand-in for the resource facade until its own subsystem comes: its start-up reads the bundle index, and
/// texts and fonts load synchronously from the shipped or updated bundles, which stay open for the run.
/// </summary>
public sealed class ResModuleInterface : IMonoMgr
{
    readonly ResIndexMap mIndex = new();
    bool mHasIndex;
    readonly Dictionary<string, AssetBundle> mOpenBundles = new(StringComparer.Ordinal);
    // One object per asset for the run, as the shared loaders give.
    readonly Dictionary<string, EngineObject> mLoaded = new(StringComparer.OrdinalIgnoreCase);

    public override bool Init() => StandIn.Init(this);

    public void StartInit(Action callback)
    {
        if (!File.Exists(PathUtil.GetFileListBundlePath(eLoadAPIType.AssetBundleLoadFromFile)))
        {
            EngineLog.Warning("[ResModuleInterface.StartInit] stand-in: no bundle index, so no content can load");
            callback();
            return;
        }
        mHasIndex = true;
        StartRoutine(ReadIndex(callback));
    }

    System.Collections.IEnumerator ReadIndex(Action callback)
    {
        yield return mIndex.InitBundleResMap();
        callback();
    }

    /// <summary>The text asset, or nothing; the callback runs once either way.</summary>
    public void SyncLoadText(string resNameWithExt, Action<string>? callback, Action<TextAsset?>? actionCallback = null)
    {
        var asset = Load<TextAsset>(resNameWithExt);
        callback?.Invoke(asset?.Text ?? "");
        actionCallback?.Invoke(asset);
    }

    public void SyncLoadFont(string resNameWithExt, Action<Font?>? action, Action<Font?>? luaCallback)
    {
        var font = Load<Font>(resNameWithExt);
        action?.Invoke(font);
        luaCallback?.Invoke(font);
    }

    public void DoGC() => EngineLog.Log("[ResModuleInterface.DoGC] stand-in: nothing is unloaded");

    T? Load<T>(string name) where T : EngineObject
    {
        if (mLoaded.TryGetValue(name, out var known)) return known as T;
        if (!mHasIndex)
        {
            EngineLog.Warning($"[ResModuleInterface.Load] stand-in: no bundle index for {name}");
            return null;
        }
        var info = mIndex.GetResIndexInfo(name);
        if (info?.mBundleInfo == null)
        {
            EngineLog.Error($"[ResModuleInterface.Load] {name} is in no bundle");
            return null;
        }
        var bundleName = info.mBundleInfo.mBundleNameWithExt;
        if (!mOpenBundles.TryGetValue(bundleName, out var bundle))
        {
            bundle = AssetBundle.LoadFromFile(PathUtil.GetBundleFilePath(bundleName, eLoadAPIType.AssetBundleLoadFromFile));
            if (bundle == null) return null;
            mOpenBundles[bundleName] = bundle;
        }
        var asset = bundle.LoadAsset<T>(info.mFileNameWithExt);
        if (asset != null) mLoaded[name] = asset;
        return asset;
    }

    protected override void OnDestroy()
    {
        foreach (var b in mOpenBundles.Values) b.Unload(true);
        mOpenBundles.Clear();
    }
}
