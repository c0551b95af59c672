using System.Collections;
using System.Text;
using Engine;
using GameFramework;
using ScriptFramework;
using ZORizadizav;

/// <summary>
/// The hot update, registered as "UpdateManager": settles the content version in use, asks the content server for the
/// version manifest, sends the player to a new application when one is required, offers the update archives with
/// their total size, downloads them one by one with resume, installs each into the hot-update bundle folder so that a
/// killed process never leaves a mix of two versions, records each installed version, and reports completion once.
/// Every question goes to the update screen, whose buttons call back in here.
/// </summary>
public sealed partial class HotfixLoader : IMonoMgr
{
    public const string LocalResVersionFileName = "local_res_version.txt";

    /// <summary>The newest version put in the download list.</summary>
    string mNewestResVersion = "";
    VersionJson? urlJson;
    UIHotfix? downloadUI;
    LargeFileDownload? mZipDownloader;
    SortedDictionary<string, VersInfoJson>? downloadList;
    readonly Dictionary<string, VersionUpdateUIInfo> downloadUIInfo = new(StringComparer.Ordinal);

    /// <summary>The saved local version is not usable: the hot-update bundle folder is emptied before the check.</summary>
    bool bCleanHotResPath;
    bool isComplete;
    readonly bool completeResult = true;
    Action<bool>? onUpdateComplete;
    bool isInit;

    /// <summary>Size of the download list when it was built.</summary>
    int maxVerCount;

    /// <summary>Manifest requests since the last retry.</summary>
    int maxVerTryCount;

    static StaticConfig.jsoncfg Config => StaticConfig.Require();

    /// <summary>
    /// Settles the content version used before the update runs: an install that a killed process left committed is
    /// finished first, then the saved local version is taken when it is at least the shipped one, else the shipped one.
    /// </summary>
    public static void InitCurrentVersion()
    {
        if (File.Exists(HotfixUtility.OutterPath))
            EngineLog.Warning($"[InitCurrentVersion] the hot-update folder {HotfixUtility.OutterPath} is a file: the shipped content is used");
        FinishInstall();
        var cfg = Config;
        var version = cfg.ResVersion;
        var saved = ReadLocalResVersion();
        if (!string.IsNullOrEmpty(saved) && CommonUtil.CompareVersion(saved, cfg.ResVersion, CompareVersionMethod.BigOrEqual, 4)) version = saved;
        HotfixUtility.CurrentResVersion = version;
        GameManager.SetResVersion(version);
        EngineLog.Log($"[InitCurrentVersion]App Init Version: AppVer={cfg.AppVersion}, ResVer={version}");
    }

    /// <summary>Starts the update routine the first time; its first step runs inside this call.</summary>
    public override bool Init()
    {
        if (isInit) return true;
        isInit = true;
        StartRoutine(StartUpdate());
        return true;
    }

    /// <summary>Calls <paramref name="act"/> at once when the update has completed, else when it does.</summary>
    public void SetCompleteEventHandler(Action<bool> act)
    {
        onUpdateComplete = act;
        if (isComplete) act(completeResult);
    }

    /// <summary>The resource start-up's progress, for the update screen while it is still held.</summary>
    public void SetSmoothProgress(float progress) => downloadUI?.SetSmoothProgress(progress);

    /// <summary>The scripts are ready to log in: the screen shows full progress and is let go.</summary>
    public void OnInitialized()
    {
        if (downloadUI == null) return;
        downloadUI.SetProgress(1.01f);
        downloadUI = null;
    }

    /// <summary>
    /// The launch could not go on after the update ended: the retry-update box, whose Retry runs the update again,
    /// so the player is never left without a way on.
    /// </summary>
    public void ShowUpdateFailed()
    {
        isComplete = false;
        if (downloadUI == null) return;
        downloadUI.SetState(HotfixType.VersionUpdateStart, "", "");
        downloadUI.RequestRetryUpdate();
    }

    IEnumerator StartUpdate()
    {
        Application.SleepTimeout = -1;
        var node = SceneObject.FindByName("UICanvas")?.Find("Layer_HUD/UIHotFix");
        if (node) node!.SetActive(true);
        downloadUI = node ? node!.GetComponent<UIHotfix>() : null;
        if (downloadUI == null)
        {
            EngineLog.Error(node ? "[HotfixLoader.StartUpdate] Layer_HUD/UIHotFix has no UIHotfix component" : "Not Found UIHotFix!!!!!!!!");
            InitializeGame();
            yield break;
        }
        downloadUI.SetLoader(this);
        HotfixUtility.CurrentAppVersion = Config.AppVersion;
        HotfixUtility.CurrentResVersion = Config.ResVersion;
        downloadUI.Show();
        yield return null;

        if (Config.EnableUpdate)
        {
            var local = ReadLocalResVersion();
            EngineLog.Log("[HotfixLoader]LoadLocalResVersion: " + local);
            if (string.IsNullOrEmpty(local) || !CommonUtil.CompareVersion(local, HotfixUtility.CurrentResVersion, CompareVersionMethod.BigOrEqual, 4))
                bCleanHotResPath = true;
            else
            {
                HotfixUtility.CurrentResVersion = local;
                bCleanHotResPath = false;
                EngineLog.Log("[HotfixLoader]SetLocalResVersion: " + local);
            }
            mZipDownloader ??= new LargeFileDownload();
            CheckResourcesAndDownloadUpdates();
            yield break;
        }
        EndWithoutUpdate();
        yield return null;
        InitializeGame();
    }

    /// <summary>Updates are off: the screen shows the end of the update.</summary>
    void EndWithoutUpdate()
    {
        downloadUI?.SetState(HotfixType.VersionUpdateEnd, "", "");
        downloadUI?.SetProgress(1f);
    }

    /// <summary>The network check; the retry box when the network is unreachable.</summary>
    public void CheckResourcesAndDownloadUpdates()
    {
        if (NetworkStatus.Reachability == NetworkReachability.NotReachable)
        {
            EngineLog.Log("[HotfixLoader]CheckResourcesAndDownloadUpdates network not reachable!");
            downloadUI?.RequestRetry();
            return;
        }
        if (bCleanHotResPath)
        {
            // Cleared at once, so a later retry cannot delete what this run installs.
            bCleanHotResPath = false;
            var folder = HotfixUtility.AssetBundlePath;
            DeleteFolder(folder);
            EngineLog.Log("[HotfixLoader]CheckResourcesAndDownloadUpdates delete hotres path! " + folder);
        }
        LoadVersionJson();
    }

    /// <summary>Retry after a failed manifest or download: the count starts again.</summary>
    public void RetryDownloadVersionJson()
    {
        maxVerTryCount = 0;
        if (Config.EnableUpdate)
        {
            LoadVersionJson();
            return;
        }
        EndWithoutUpdate();
        InitializeGame();
    }

    /// <summary>Completion: the version in use is published and the start-up sequence goes on, once.</summary>
    void InitializeGame()
    {
        if (isComplete) return;
        GameManager.SetResVersion(HotfixUtility.CurrentResVersion);
        mZipDownloader = null;
        isComplete = true;
        onUpdateComplete?.Invoke(completeResult);
    }

    /// <summary>The saved local version, or "" when there is none. A read failure reaches the caller.</summary>
    public static string LoadLocalResVersion()
    {
        var path = LocalResVersionPath;
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";
    }

    /// <summary>An unreadable file counts as no saved version, so the start goes on with the shipped content.</summary>
    static string ReadLocalResVersion()
    {
        try { return LoadLocalResVersion(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[HotfixLoader.LoadLocalResVersion] " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Records the version: written whole to a temporary file that then replaces the old one, so a killed process
    /// leaves either version, never a cut one. False (logged) when it cannot be written.
    /// </summary>
    public static bool SaveLocalResVersion(string ver)
    {
        if (string.IsNullOrEmpty(ver)) return true;
        try
        {
            WriteWhole(LocalResVersionPath, ver);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[HotfixLoader.SaveLocalResVersion] {ver}: {e.Message}");
            return false;
        }
    }

    static string LocalResVersionPath => HotfixUtility.OutterPath + "/" + LocalResVersionFileName;

    static void WriteWhole(string path, string text)
    {
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text, new UTF8Encoding(false));
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// True when the package ships without content: configured so, or its manifest bundle cannot be opened.
    /// </summary>
    static bool IsEmptyResPack()
    {
        if (Config.EmptyResPack) return true;
        if (GameBaseConfig.ResSourceType != eResSourceType.AssetBundle) return false;
        var path = string.Format("{0}/{1}/{2}{3}", PathUtil.GetStreamingAssetPath(eLoadAPIType.AssetBundleLoadFromFile),
            PathUtil.BundleDirName, PathUtil.BundleDirName, ResModule.AssetBundleExt);
        try
        {
            var bundle = AssetBundle.LoadFromFile(path);
            if (bundle != null)
            {
                bundle.Unload(true);
                return false;
            }
            EngineLog.Error("[HotfixLoader.IsEmptyResPack] StaticConfig is not EmptyResPack, but manifeset file not exist! " + path);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error("[HotfixLoader.IsEmptyResPack] exception:" + e);
            return false;
        }
    }

    /// <summary>Deletes the folder with everything in it; when that fails, its own files are made deletable first.</summary>
    static void DeleteFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                foreach (var file in Directory.GetFiles(folder))
                {
                    File.SetAttributes(file, FileAttributes.Normal);
                    File.Delete(file);
                }
                Directory.Delete(folder, true);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"[HotfixLoader.DeleteFolder] {folder}: {e.Message}; {again.Message}");
            }
        }
    }
}
