using System.Collections;
using Engine;

namespace ZORizadizav;

/// <summary>
/// The resource module: a component on a persistent object that reads the bundle index and manifest at start-up,
/// offers typed and bundle loads through the loader pool, runs every load routine and the timed disposal.
/// </summary>
public sealed partial class ResModule : Component
{
    public const string ObjectName = "_ResourceModule_";
    const string SceneExtension = ".vantor";

    /// <summary>Lowest level written; the launch sets Info.</summary>
    public static eLogLevel LogLevel = eLogLevel.Debug;

    public static string ResModuleLogPath = "";

    static string mAssetBundleExt = ".vantor3d";
    static eBundleCompressType mAssetBundleCompressType = eBundleCompressType.LZ4;
    static float mCheckResDisposeInterval = 1f;
    static float mLoaderDisposeTime = 3f;

    public static string AssetBundleExt { get => mAssetBundleExt; set => mAssetBundleExt = value; }

    /// <summary>How the content build compresses bundles; not read at run time.</summary>
    public static eBundleCompressType BundleCompressType { get => mAssetBundleCompressType; set => mAssetBundleCompressType = value; }

    /// <summary>Seconds of game time between disposal checks; 0 or less turns the checks off.</summary>
    public static float CheckResDisposeInterval { get => mCheckResDisposeInterval; set => mCheckResDisposeInterval = value; }

    /// <summary>Seconds of game time an idle loader is kept before disposal.</summary>
    public static float LoaderDisposeTime { get => mLoaderDisposeTime; set => mLoaderDisposeTime = value; }

    public static eResSourceType ResSourceType = eResSourceType.RawFile;

    static ResModule? s_inst;

    ResIndexMap mResIndexMap = new();

    /// <summary>The result of the start-up's index and manifest reading.</summary>
    public bool IsInitOk;

    /// <summary>The component on "_ResourceModule_", found or made (and kept across scene loads) on first use.</summary>
    public static ResModule Instance
    {
        get
        {
            if (s_inst) return s_inst!;
            var holder = SceneObject.FindByName(ObjectName);
            if (holder == null)
            {
                holder = new SceneObject(ObjectName);
                EngineRuntime.Current.Scenes.KeepAcrossLoads(holder);
            }
            s_inst = holder.GetComponent<ResModule>() ?? holder.AddComponent<ResModule>();
            return s_inst;
        }
    }

    public ResIndexMap MainResIndex => mResIndexMap;

    /// <summary>Starts the module: index and manifest, or the editor's loose files; the callback only on success.</summary>
    public void Init(eResSourceType rs, ResSearchPath? searchPathInfo, Action? callback) =>
        StartRoutine(InitRoutine(rs, searchPathInfo, callback));

    IEnumerator InitRoutine(eResSourceType rs, ResSearchPath? searchPathInfo, Action? callback)
    {
        ResSourceType = rs;
        mResIndexMap = new ResIndexMap();
        if (rs == eResSourceType.AssetBundle)
        {
            yield return mResIndexMap.InitBundleResMap();
            IsInitOk = mResIndexMap.IsInitOk;
            if (!AssetBundleDepends.InitManifest()) IsInitOk = false;
        }
        else IsInitOk = mResIndexMap.InitRawFileMap(searchPathInfo ?? new ResSearchPath());
        if (IsInitOk) callback?.Invoke();
        else
        {
            LogError("Res Module Init Failed!!!!");
            Application.Fail();
        }
    }

    /// <summary>
    /// The shared loader of a content file by name with extension (any letter case), with one more reference; a scene
    /// gives its bundle's loader and no callback. Null with an error line for a name the index does not know.
    /// </summary>
    public ResLoaderBase? Load<T>(string fileNameWithExt, LoaderDelgate? callback, eResLoadMode loadMode) where T : EngineObject
    {
        var key = fileNameWithExt?.ToLower() ?? "";
        var info = mResIndexMap.GetResIndexInfo(key);
        if (info == null)
        {
            LogError("ResModule.Load-GetResIndexInfo return null! key={0}", key);
            return null;
        }
        if (!info.IsAssetBundle()) return RawFileLoader.Load<T>(info.mFileFullPath, callback, loadMode);
        var bundleUrl = PathUtil.GetBundleFilePath(info.mBundleInfo!.mBundleNameWithExt, eLoadAPIType.AssetBundleLoadFromFile);
        if (string.IsNullOrEmpty(bundleUrl))
        {
            LogError("ResModule.Load-bundleUrl is null! key={0}", key);
            return null;
        }
        if (Path.GetExtension(info.mFileNameWithExt) == SceneExtension) return AssetBundleLoader.Load(bundleUrl, null, loadMode, false);
        return BundleFileLoader.Load<T>(info.mFileNameWithExt, bundleUrl, callback, loadMode);
    }

    /// <summary>The shared loader of a bundle by its name in the index; enciphered script bundles ask for deciphering.</summary>
    public ResLoaderBase? LoadAssetBundle(string assetBundleNameWithExt, AssetBundleLoaderDelegate? callback, eResLoadMode loadMode, bool needDecrypt)
    {
        var info = mResIndexMap.GetBundleInfo(assetBundleNameWithExt);
        if (info == null)
        {
            LogError("ResModule.LoadAssetBundle: Bundle Not Find In Map!assetBundleNameWithExt={0}", assetBundleNameWithExt);
            return null;
        }
        var path = PathUtil.GetBundleFilePath(info.mBundleNameWithExt, eLoadAPIType.AssetBundleLoadFromFile);
        return AssetBundleLoader.Load(path, callback, loadMode, needDecrypt);
    }

    public void TryFixedLoaderIfResNotNull(ResLoaderBase loader) => ResLoaderMgr.Instance.TryFixedLoaderIfResNotNull(loader);

    protected override void Awake()
    {
        s_inst = this;
        ResModuleLogPath = AppFolders.PersistentFolder.Replace('\\', '/') + "/ResModuleLog.log";
        // Development builds keep the module's own lines apart from the game log as well.
        if (Application.IsDevelopmentBuild) mLogFile = new LogFile(ResModuleLogPath, false, 4096);
        LogInfo("ResMoudule Awake");
        LogInfo("ResModuleLogPath={0}", ResModuleLogPath);
        LogInfo("isMobilePlatform={0}", Application.Platform is RuntimePlatform.Android or RuntimePlatform.IOS);
        LogInfo("isEditor={0}", EditorContext.IsEditor);
        LogInfo("platform={0}", Application.Platform);
        LogInfo("dataPath={0}", AppContext.BaseDirectory);
        LogInfo("streamingAssetsPath={0}", AppFolders.PackageFolder);
        LogInfo("persistentDataPath={0}", AppFolders.PersistentFolder);
        LogInfo("temporaryCachePath={0}", Path.GetTempPath());
    }

    protected override void Update()
    {
        if (CheckResDisposeInterval > 0f) ResLoaderMgr.Instance.TimerGcCollect();
    }

    protected override void OnApplicationQuit() => ResLoaderMgr.Instance.OnApplicationQuit();

    protected override void OnDestroy()
    {
        if (mLogFile == null) return;
        mLogFile.Log("ResModule OnDestroy! Byebye!");
        mLogFile.Close();
        mLogFile = null;
    }
}
