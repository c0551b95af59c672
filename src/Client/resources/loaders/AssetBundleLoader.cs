using System.Collections;
using Engine;

namespace ZORizadizav;

/// <summary>
/// Brings one bundle into memory: first every bundle it depends on, each through its own pooled loader held until
/// this one is disposed, then the bundle itself. The objects taken out of it live as long as this loader.
/// </summary>
public sealed partial class AssetBundleLoader : ResLoaderBase
{
    /// <summary>Seconds of game time a load waits for its dependencies.</summary>
    public const float DependsTimeout = 30f;

    /// <summary>Set by the request that made the loader; later requests share it whatever they ask.</summary>
    bool mNeedDecrypt;

    List<EngineObject>? mLoadedAsset;

    float mStartLoadTime;

    /// <summary>One slot per dependency in the manifest's order; null for a bundle without dependencies.</summary>
    AssetBundleLoader?[]? m_DepLoaders;

    /// <summary>Told the bundle path each time a bundle loader starts a load.</summary>
    public static Action<string>? s_NewAssetBundleLoaderEvent;

    public AssetBundle? Bundle => HasResult ? ResultObject as AssetBundle : null;

    /// <param name="url">The full path of the bundle file.</param>
    public static AssetBundleLoader? Load(string url, AssetBundleLoaderDelegate? callback, eResLoadMode loadMode, bool needDecrtyp)
    {
        LoaderDelgate? wrapped = callback == null ? null : (ok, result) => callback(ok, result as AssetBundle);
        return ResLoaderMgr.Instance.AutoNew<AssetBundleLoader, AssetBundle>(url, wrapped, false, loadMode, null, needDecrtyp);
    }

    protected internal override void Init<T>(string url, eResLoadMode loadMode, string? bundleUrl, bool needDecrypt)
    {
        base.Init<T>(url, loadMode, bundleUrl, needDecrypt);
        mNeedDecrypt = needDecrypt;
        s_NewAssetBundleLoaderEvent?.Invoke(url);
        if (loadMode == eResLoadMode.Sync) SyncLoad(url);
        else ResModule.Instance.StartRoutine(CoFileLoad(url));
    }

    public void SyncLoad(string path)
    {
        var name = Path.GetFileName(path);
        LoadDepends(path, "[AssetBundleLoader.SyncLoad]Create Depends AssetBundle Load Error! mainBundle={0},dependBundle={1}");
        foreach (var dep in m_DepLoaders ?? [])
            if (dep is { IsSuccess: false })
                ResModule.LogError("[AssetBundleLoader.SyncLoad]Load Depends AssetBundle Failed! src={0},depend={1}", name, dep.Url);
        if (mNeedDecrypt)
        {
            ResModule.Instance.StartRoutine(DecryptAssetBundle(FetchUrlOf(path)));
            return;
        }
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle == null) ResModule.LogError("[AssetBundleLoader.SyncLoad] AssetBundle.LoadFromFile Failed! path={0}", path);
        OnFinish(bundle);
    }

    public IEnumerator CoFileLoad(string path)
    {
        mStartLoadTime = Time.GameTime;
        LoadDepends(path, "Create Depends AssetBundle Load Error! mainBundle={0},dependBundle={1}");
        foreach (var dep in m_DepLoaders ?? [])
        {
            if (dep == null) continue;
            while (!dep.IsCompleted)
            {
                // Past the time-out every dependency still loading gets its line without further waiting.
                if (Time.GameTime - mStartLoadTime >= DependsTimeout)
                {
                    ResModule.LogError("Load Depends AssetBundle TimeOut! dependBundle={0}", dep.Url);
                    break;
                }
                yield return null;
            }
        }
        foreach (var dep in m_DepLoaders ?? [])
            if (dep is { IsSuccess: false }) ResModule.LogError("Load Depends AssetBundle Failed! url={0}", dep.Url);
        if (mNeedDecrypt)
        {
            yield return LoadDeciphered("CoFileLoad", path, FetchUrlOf(path));
            yield break;
        }
        var request = AssetBundle.LoadFromFileAsync(path);
        while (!request.IsDone)
        {
            Progress = request.Progress;
            yield return null;
        }
        if (request.AssetBundle == null) ResModule.LogError("CoFileLoad return null! path={0}", path);
        OnFinish(request.AssetBundle);
    }

    /// <summary>
    /// The bundle through the engine's cached download by URL and content hash, with its progress each frame; the
    /// download is released however the routine ends. Nothing in the game starts it.
    /// </summary>
    public IEnumerator CoWWWLoad(string url, Hash128 hash)
    {
        var download = BundleDownload.Get(url, hash);
        try
        {
            while (!download.IsDone)
            {
                Progress = download.Progress;
                yield return null;
            }
            if (download.Error != null) ResModule.LogError("CoWWWLoad error:{0}", download.Error);
            OnFinish(download.AssetBundle);
        }
        finally { download.Dispose(); }
    }

    /// <summary>Dependencies load plain, in this loader's mode; a slot stays null when no loader could be made.</summary>
    void LoadDepends(string path, string notMadeFormat)
    {
        var depends = AssetBundleDepends.GetAllDepends(Path.GetFileName(path));
        if (depends == null || depends.Length == 0) return;
        m_DepLoaders = new AssetBundleLoader?[depends.Length];
        for (var i = 0; i < depends.Length; i++)
        {
            var depPath = PathUtil.GetBundleFilePath(depends[i], eLoadAPIType.AssetBundleLoadFromFile);
            m_DepLoaders[i] = Load(depPath, null, LoadMode, false);
            if (m_DepLoaders[i] == null) ResModule.LogError(notMadeFormat, path, depPath);
        }
    }

    /// <summary>Records an object taken out of this bundle: disposing the loader destroys it.</summary>
    public void AddLoadedAsset(EngineObject asset)
    {
        mLoadedAsset ??= new List<EngineObject>();
        if (!mLoadedAsset.Contains(asset)) mLoadedAsset.Add(asset);
    }

    protected override void DoDispose()
    {
        Bundle?.Unload(false);
        foreach (var dep in m_DepLoaders ?? []) dep?.Release();
        m_DepLoaders = null;
        foreach (var asset in mLoadedAsset ?? []) EngineObject.DestroyImmediate(asset);
        mLoadedAsset = null;
    }
}
