using System.Collections;
using Engine;
using Lua;
using GameFramework;
using ZORizadizav;

public sealed partial class ResModuleInterface
{
    /// <summary>Loaded script bundles by file name; null until the script bundles are first loaded.</summary>
    Dictionary<string, AssetBundle>? mLuaBundleCache;

    /// <summary>
    /// Loads every script bundle of the index, one after another across frames. The action hears true only when
    /// every bundle loaded; the first that fails is named in an error line and ends the loading.
    /// </summary>
    [ScriptVisible]
    public void StartLoadAllLuaBundle(Action<bool>? action) => StartRoutine(CoLoadAllLuaBundle(action));

    IEnumerator CoLoadAllLuaBundle(Action<bool>? action)
    {
        var cache = mLuaBundleCache = new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
        var failed = false;
        foreach (var info in mModule.MainResIndex?.GetLuaBundleMap().Values ?? Enumerable.Empty<BundleInfo>())
        {
            var name = info.mBundleNameWithExt;
            if (cache.ContainsKey(name)) continue;
            var loader = mModule.LoadAssetBundle(name, eResLoadMode.Async, GameBaseConfig.IsLuaBundleEncrypt);
            if (loader == null)
            {
                EngineLog.Error($"[CoLoadAllLuaBundle] Load1 {name} Error!!!");
                failed = true;
                break;
            }
            while (!loader.IsCompleted) yield return null;
            if (loader.ResultObject is not AssetBundle bundle || !bundle)
            {
                loader.Release();
                EngineLog.Error($"[CoLoadAllLuaBundle] Load2 {name} Error!!!");
                failed = true;
                break;
            }
            cache[name] = bundle;
            mPreLoadAssetBundleLoader.Add(loader);
        }
        action?.Invoke(!failed && cache.Count > 0);
    }

    /// <summary>The bytes of one script ("Main.lua.txt") from the loaded script bundles; false with an error line when it cannot be read.</summary>
    [ScriptVisible]
    public bool LoadLuaFileData(string luaFileNameWithExt, out byte[]? data)
    {
        data = null;
        var info = mModule.MainResIndex?.GetLuaBundle(luaFileNameWithExt);
        if (info == null)
        {
            EngineLog.Error("[ResModuleInterface.LoadLuaFileData] not find lua's bundle11! lua=" + luaFileNameWithExt);
            return false;
        }
        if (mLuaBundleCache == null || !mLuaBundleCache.TryGetValue(info.mBundleNameWithExt, out var bundle))
        {
            EngineLog.Error("[ResModuleInterface.LoadLuaFileData] not find lua's bundle22! lua=" + luaFileNameWithExt);
            return false;
        }
        if (!bundle)
        {
            EngineLog.Error("[ResModuleInterface.LoadLuaFileData] not find lua's bundle33! lua=" + luaFileNameWithExt);
            return false;
        }
        var asset = bundle.LoadAsset<TextAsset>(luaFileNameWithExt);
        if (asset == null)
        {
            EngineLog.Error($"[ResModuleInterface.LoadLuaFileData] LoadAsset failed! lua={luaFileNameWithExt}, bundle={info.mBundleNameWithExt}");
            return false;
        }
        data = asset.Bytes;
        // The bytes are the caller's now; the bundle stays open for the next script.
        EngineObject.DestroyImmediate(asset);
        return true;
    }

    /// <summary>Loads one bundle as a script bundle and keeps it for the run; the action hears the bundle or null.</summary>
    [ScriptVisible]
    public void LoadLuaAssetBundle(string bundleName, Action<AssetBundle?>? action)
    {
        var loader = string.IsNullOrEmpty(bundleName) ? null : mModule.LoadAssetBundle(bundleName, eResLoadMode.Async, GameBaseConfig.IsLuaBundleEncrypt);
        if (loader == null)
        {
            EngineLog.Error($"LoadLuaAssetBundle {bundleName} Failed!");
            return;
        }
        mPreLoadAssetBundleLoader.Add(loader);
        loader.AddCallback((_, result) => action?.Invoke(result as AssetBundle));
    }
}
