using System.Globalization;
using Engine;
using GameFramework;

public sealed partial class HotfixLoader
{
    const int MaxManifestRequests = 5;
    const int ManifestTimeout = 10;

    /// <summary>An empty zip archive has 22 bytes: a list of no more holds no content worth asking about.</summary>
    const long EmptyArchiveSize = 22;

    const string Platform = "android";

    /// <summary>Asks the content server for the manifest; after five failures in a row, the retry-update box instead.</summary>
    void LoadVersionJson()
    {
        downloadUI?.SetState(HotfixType.VersionUpdateStart, "", "");
        // Everything the update does from here on lands in the hot-update folder; Retry tries to make it again.
        if (!HotfixUtility.MakeOutterPath())
        {
            downloadUI?.RequestRetryUpdate();
            return;
        }
        maxVerTryCount++;
        if (maxVerTryCount > MaxManifestRequests)
        {
            downloadUI?.RequestRetryUpdate();
            return;
        }
        var updateUrl = Config.UpdateUrl ?? "";
        if (updateUrl.Length == 0)
        {
            EngineLog.Error("VersionJsonUrl is not set!");
            downloadUI?.RequestRetryUpdate();
            return;
        }
        if (!IsAllowedAddress(updateUrl, "UpdateUrl"))
        {
            downloadUI?.RequestRetryUpdate();
            return;
        }
        var http = Core.Instance.Http;
        if (http == null)
        {
            EngineLog.Error("[HotfixLoader.LoadVersionJson] there is no HTTP service");
            downloadUI?.RequestRetryUpdate();
            return;
        }
        var address = string.Concat(updateUrl, updateUrl.EndsWith('?') ? "" : "?",
            "deviceid=", Uri.EscapeDataString(DeviceInfo.DeviceUniqueIdentifier),
            "&appver=", Uri.EscapeDataString(HotfixUtility.CurrentAppVersion),
            "&resver=", Uri.EscapeDataString(HotfixUtility.CurrentResVersion),
            "&channelid=", Uri.EscapeDataString(SDKConfig.GetChannelId().ToString(CultureInfo.InvariantCulture)),
            "&platform=", Platform);
        http.HttpGet(address, OnVersionJson, false, ManifestTimeout, ManifestTimeout);
        StatisticsInterface.UploadLog(LogIDConst.DownloadUpdateConfigBegin, true);
    }

    void OnVersionJson(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            LoadVersionJson();
            return;
        }
        StatisticsInterface.UploadLog(LogIDConst.DownloadUpdateConfigEnd, true);
        InitializeVersJson(text);
    }

    /// <summary>Reads the manifest, builds the download list, and offers it, completes, or sends the player to a new application.</summary>
    void InitializeVersJson(string jsonData)
    {
        downloadList = new SortedDictionary<string, VersInfoJson>(new VersionStringComparer());
        downloadUIInfo.Clear();
        mNewestResVersion = "";
        if (!JsonRecord.TryRead<VersionJson>(jsonData, out var json, out var failure))
        {
            EngineLog.Error("[HotfixLoader] parse version.json error! ex=" + failure);
            json = null;
        }
        else if (Unusable(json) is { } reason)
        {
            EngineLog.Error("[HotfixLoader] version.json is not usable: " + reason);
            json = null;
        }
        urlJson = json;
        if (json == null || string.IsNullOrEmpty(json.Url))
        {
            LoadVersionJson();
            return;
        }
        if (!IsAllowedAddress(json.Url, "Url"))
        {
            downloadUI?.RequestRetryUpdate();
            return;
        }

        if (!string.IsNullOrEmpty(json.AppVer) && CommonUtil.CompareVersion(json.AppVer, HotfixUtility.CurrentAppVersion, CompareVersionMethod.Big, 2))
        {
            EngineLog.Log($"[HotfixLoader] version's AppVer:{json.AppVer} > current AppVer:{HotfixUtility.CurrentAppVersion}, need install new app!");
            downloadUI?.RequestForceUpdate(json.AppUrl, json.AppUrlJumpMethod);
            return;
        }

        var current = CommonUtil.GetVersionCode(HotfixUtility.CurrentResVersion, 4);
        var shipped = CommonUtil.GetVersionCode(Config.ResVersion, 4);
        if (json.FullVerInfos != null && IsEmptyResPack() && CommonUtil.CompareVersion(current, shipped, CompareVersionMethod.Equal, 4))
            foreach (var entry in json.FullVerInfos) TakeExpansionFile(entry, shipped);
        foreach (var entry in json.VerInfos ?? [])
        {
            var code = CommonUtil.GetVersionCode(entry.ver, 4);
            if (!CommonUtil.CompareVersion(code, shipped, CompareVersionMethod.Big, 3) || !CommonUtil.CompareVersion(code, current, CompareVersionMethod.Big, 4)) continue;
            if (!downloadList.TryAdd(entry.ver, entry)) continue;
            TakeNewest(entry.ver);
        }

        long sum = 0;
        foreach (var entry in downloadList.Values) sum += entry.size;
        maxVerCount = downloadList.Count;
        HotfixUtility.NewestResVersion = mNewestResVersion;
        EngineLog.Log($"[HotfixLoader] downloadListCount={downloadList.Count}, newestResVersion={mNewestResVersion}, mObbTaskList=0");

        if (sum > EmptyArchiveSize)
        {
            StatisticsInterface.UploadLog(LogIDConst.StartDownloadUpdate, true);
            BuildGroupRecords();
            if (NetworkStatus.Reachability == NetworkReachability.NotReachable) downloadUI?.RequestRetry();
            else downloadUI?.RequestUpdate(HotfixUtility.GetSize(sum));
            return;
        }
        if (!string.IsNullOrEmpty(mNewestResVersion)) HotfixUtility.CurrentResVersion = mNewestResVersion;
        SaveLocalResVersion(HotfixUtility.CurrentResVersion);
        downloadUI?.SetProgress(1f);
        downloadUI?.SetState(HotfixType.VersionUpdateEnd, "", "");
        InitializeGame();
    }

    /// <summary>
    /// A full package for the shipped version: unpacked from the expansion file when that is present and whole,
    /// otherwise listed for download.
    /// </summary>
    void TakeExpansionFile(VersInfoJson entry, int[] shipped)
    {
        var code = CommonUtil.GetVersionCode(entry.ver, 4);
        if (!CommonUtil.CompareVersion(code, shipped, CompareVersionMethod.Equal, 3) || code[3] <= shipped[3]) return;
        var obb = AndroidUtil.GetOBBFilePath(ExpansionFileName(entry));
        if (!string.IsNullOrEmpty(obb) && File.Exists(obb) && HotfixUtility.GetFileMD5(obb) == entry.hash)
        {
            var debug = GameBaseConfig.IsDebugBuild();
            if (debug) PerformanceLog.LogAppLaunchTime("decompress obb start", PerformanceLog.eAppLaunchLogType.Common);
            var unpacked = InstallArchive(obb, entry.ver, ownsArchive: false);
            if (debug) PerformanceLog.LogAppLaunchTime("decompress obb end:" + (unpacked ? "True" : "False"), PerformanceLog.eAppLaunchLogType.Common);
            if (unpacked)
            {
                TakeNewest(entry.ver);
                return;
            }
        }
        downloadList![entry.ver] = entry;
        TakeNewest(entry.ver);
    }

    /// <summary>The highest version seen, whatever order the manifest lists them in.</summary>
    void TakeNewest(string ver)
    {
        if (mNewestResVersion.Length == 0 || new VersionStringComparer().Compare(ver, mNewestResVersion) > 0) mNewestResVersion = ver;
    }

    /// <summary>The bare name: folders are dropped, so the file is looked up in the expansion folder and nowhere else.</summary>
    static string ExpansionFileName(VersInfoJson entry) => Path.GetFileNameWithoutExtension(entry.path.Replace('\\', '/')) + ".obb";

    /// <summary>One progress record per group of versions that share their first three parts, holding the group's total.</summary>
    void BuildGroupRecords()
    {
        var groups = new Dictionary<string, VersionUpdateUIInfo>(StringComparer.Ordinal);
        foreach (var (ver, entry) in downloadList!)
        {
            var key = string.Join("_", CommonUtil.GetVersionCode(ver, 3));
            if (groups.TryGetValue(key, out var info)) info.totalSize += entry.size;
            else groups[key] = info = new VersionUpdateUIInfo { totalSize = entry.size };
            downloadUIInfo[ver] = info;
        }
    }

    /// <summary>
    /// Why a manifest cannot be used, or null. Entries come from the network and name local files, so each must have a
    /// version of three or four decimal parts, an MD5 of 32 lower-case hexadecimal digits, a size of at least 0,
    /// and an archive file that stays inside the hot-update folder.
    /// </summary>
    static string? Unusable(VersionJson json)
    {
        foreach (var entry in (json.VerInfos ?? []).Concat(json.FullVerInfos ?? []))
        {
            if (entry == null) return "an entry is null";
            if (!IsVersionText(entry.ver)) return $"the version \"{entry.ver}\" is not three or four decimal parts";
            if (entry.hash == null || entry.hash.Length != 32 || !entry.hash.All(char.IsAsciiHexDigitLower))
                return $"{entry.ver}: the hash \"{entry.hash}\" is not 32 lower-case hexadecimal digits";
            if (entry.size < 0) return $"{entry.ver}: the size {entry.size} is below 0";
            entry.path ??= "";
            if (!IsInside(ArchiveFilePath(entry), HotfixUtility.OutterPath)) return $"{entry.ver}: the archive would lie outside the hot-update folder";
        }
        return null;
    }

    static bool IsVersionText(string? ver)
    {
        if (string.IsNullOrEmpty(ver)) return false;
        var parts = ver.Split('.');
        return parts.Length is 3 or 4 && parts.All(p => p.Length is > 0 and <= 9 && p.All(char.IsAsciiDigit));
    }

    static bool IsInside(string path, string folder)
    {
        var full = Path.GetFullPath(path);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>
    /// Archives carry scripts, and an MD5 from a manifest read in plain text checks nothing against a hostile network:
    /// release builds take https only; development builds also take http, for the dev server.
    /// </summary>
    static bool IsAllowedAddress(string address, string what)
    {
        var secureOnly = !Config.Development;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (!secureOnly && uri.Scheme == Uri.UriSchemeHttp)))
            return true;
        EngineLog.Error($"[HotfixLoader] {what} {LoggedUrl.Of(address)} refused: {(secureOnly ? "a release build takes only https addresses" : "only http and https addresses are taken")}");
        return false;
    }
}
