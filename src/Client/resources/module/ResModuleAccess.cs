/*
 * Forwards calls to ResModule.Instance, whose first use finds or creates the module, while
 * CollectNow goes straight to ResLoaderMgr. Loads pass no callback, so callers work with the
 * returned loader, null for an unknown name.
 */
using Engine;
using ZORizadizav;

/// <summary>The facade's way to the one resource module of the run.</summary>
internal sealed class ResModuleAccess : IResModuleAccess
{
    public static readonly ResModuleAccess Instance = new();

    /// <summary>
    /// The null search path becomes a default ResSearchPath when loose files are used.
    /// </summary>
    public void Init(eResSourceType resSourceType, Action callback) => ResModule.Instance.Init(resSourceType, null, callback);

    public ResLoaderBase? Load<T>(string fileNameWithExt, eResLoadMode loadMode) where T : EngineObject =>
        ResModule.Instance.Load<T>(fileNameWithExt, null, loadMode);

    public ResLoaderBase? LoadAssetBundle(string assetBundleNameWithExt, eResLoadMode loadMode, bool needDecrypt) =>
        ResModule.Instance.LoadAssetBundle(assetBundleNameWithExt, null, loadMode, needDecrypt);

    public void TryFixedLoaderIfResNotNull(ResLoaderBase loader) => ResModule.Instance.TryFixedLoaderIfResNotNull(loader);

    /// <summary>
    /// Init puts a new map in place, so a reference kept from before is outdated.
    /// </summary>
    public ResIndexMap? MainResIndex => ResModule.Instance.MainResIndex;

    public void CollectNow() => ResLoaderMgr.Instance.CollectNow();
}
