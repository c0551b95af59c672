using System.Collections;
using Engine;

namespace ZORizadizav;

/// <summary>Loads one asset of a requested type out of its bundle, holding one reference on the bundle's loader.</summary>
public sealed class BundleFileLoader : ResLoaderBase
{
    AssetBundleLoader? mBundleLoader;

    /// <param name="url">The asset's file name with extension.</param>
    /// <param name="bundleUrl">The full path of its bundle file.</param>
    public static BundleFileLoader? Load<T>(string url, string bundleUrl, LoaderDelgate? callback, eResLoadMode loadMode) where T : EngineObject =>
        ResLoaderMgr.Instance.AutoNew<BundleFileLoader, T>(url, callback, false, loadMode, bundleUrl, false);

    protected internal override void Init<T>(string url, eResLoadMode loadMode, string? bundleUrl, bool needDecrypt)
    {
        base.Init<T>(url, loadMode, bundleUrl, needDecrypt);
        if (loadMode == eResLoadMode.Sync) SyncLoad<T>(url, bundleUrl ?? "");
        else ResModule.Instance.StartRoutine(CoLoad<T>(url, bundleUrl ?? ""));
    }

    void SyncLoad<T>(string resFileNameWithExt, string bundleFullPath) where T : EngineObject
    {
        mBundleLoader = AssetBundleLoader.Load(bundleFullPath, null, eResLoadMode.Sync, false);
        if (mBundleLoader is not { IsSuccess: true })
        {
            DropBundle();
            ResModule.LogError("[BundleFileLoader]Load AssetBundle Failed: bundle={0}, res={1}", bundleFullPath, resFileNameWithExt);
            OnFinish<T>(null);
            return;
        }
        var bundle = mBundleLoader.Bundle!;
        Finish(bundle.IsStreamedSceneAssetBundle ? null : bundle.LoadAsset<T>(resFileNameWithExt));
    }

    IEnumerator CoLoad<T>(string resFileNameWithExt, string bundleFullPath) where T : EngineObject
    {
        mBundleLoader = AssetBundleLoader.Load(bundleFullPath, null, eResLoadMode.Async, false);
        while (mBundleLoader is { IsCompleted: false })
        {
            if (IsReadyDisposed)
            {
                // Nobody wants the asset any more: let the bundle go as well.
                DropBundle();
                OnFinish<T>(null);
                yield break;
            }
            yield return null;
        }
        if (mBundleLoader is not { IsSuccess: true })
        {
            ResModule.LogError("[BundleFileLoader]Load AssetBundle Failed: {0}", bundleFullPath);
            DropBundle();
            OnFinish<T>(null);
            yield break;
        }
        var bundle = mBundleLoader.Bundle!;
        if (bundle.IsStreamedSceneAssetBundle)
        {
            Finish<T>(null);
            yield break;
        }
        var request = bundle.LoadAssetAsync<T>(resFileNameWithExt);
        yield return request;
        Finish(request.Asset as T);
    }

    /// <summary>An asset found lives as long as its bundle's loader, which destroys it at disposal.</summary>
    void Finish<T>(T? asset) where T : EngineObject
    {
        if (asset) mBundleLoader!.AddLoadedAsset(asset!);
        OnFinish(asset);
    }

    void DropBundle()
    {
        mBundleLoader?.Release();
        mBundleLoader = null;
    }

    protected override void DoDispose() => DropBundle();
}
