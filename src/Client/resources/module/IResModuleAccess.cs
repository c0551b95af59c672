using Engine;
using ZORizadizav;

/// <summary>
/// What the facade asks of the resource module. The game goes through <see cref="ResModuleAccess"/>.
/// </summary>
internal interface IResModuleAccess
{
    /// <summary>Reads the index and the manifest; the callback runs only when both were read.</summary>
    void Init(eResSourceType resSourceType, Action callback);

    /// <summary>The shared loader of the name with one more reference, or null when the index does not know it.</summary>
    ResLoaderBase? Load<T>(string fileNameWithExt, eResLoadMode loadMode) where T : EngineObject;

    ResLoaderBase? LoadAssetBundle(string assetBundleNameWithExt, eResLoadMode loadMode, bool needDecrypt);

    void TryFixedLoaderIfResNotNull(ResLoaderBase loader);

    ResIndexMap? MainResIndex { get; }

    /// <summary>Disposes the loaders idle past the delay now and unloads the engine assets nothing uses.</summary>
    void CollectNow();
}
