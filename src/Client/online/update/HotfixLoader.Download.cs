using Engine;

public sealed partial class HotfixLoader
{
    const string DefaultSpaceText = "100MB";

    /// <summary>
    /// The download loop, started when the player accepts the offer and after each installed archive: the oldest listed
    /// archive with a path is fetched next; when none is left the update is complete.
    /// </summary>
    public void CheckAndDownload()
    {
        if (downloadList is { Count: > 0 } && maxVerCount != 0)
        {
            if (string.IsNullOrEmpty(urlJson?.Url))
            {
                EngineLog.Error("[HotfixLoader.CheckAndDownload]urlJson.Url is empty!");
                downloadUI?.RequestRetryUpdate();
                return;
            }
            var versions = downloadList.Keys.ToList();
            for (var i = 0; i < versions.Count; i++)
            {
                var entry = downloadList[versions[i]];
                if (string.IsNullOrEmpty(entry.path)) continue;
                var next = i + 1 < versions.Count ? versions[i + 1] : "";
                downloadUI?.SetState(HotfixType.VersionUpdating, versions[i], next);
                mZipDownloader ??= new LargeFileDownload();
                mZipDownloader.Download(ArchiveUrl(urlJson!.Url, entry), ArchiveFilePath(entry), versions[i], entry.hash, DownloadType.Zip,
                    DownloadCallBack, ProgressCallback, true, entry.size);
                return;
            }
            // Only entries without an archive are left: there is nothing more to fetch.
        }
        StatisticsInterface.UploadLog(LogIDConst.DownloadUpdateComplete, true);
        downloadUI?.SetState(HotfixType.VersionUpdateEnd, "", "");
        InitializeGame();
    }

    static string ArchiveUrl(string baseUrl, VersInfoJson entry) =>
        (baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/") + entry.path.TrimStart('/');

    /// <summary>The version, then the first 16 digits of its MD5, then ".zip", in the hot-update folder.</summary>
    static string ArchiveFilePath(VersInfoJson entry) => $"{HotfixUtility.OutterPath}/{entry.ver}{entry.hash[..16]}.zip";

    void DownloadCallBack(DownloadType Type, FileDownloadState DownloadState, string FilePath, string Version)
    {
        EngineLog.Log($"[HotfixLoader] DownloadCallBack: DownloadType={Type}, DownloadState={DownloadState}, FilePath={FilePath}, Version={Version}");
        switch (DownloadState)
        {
            case FileDownloadState.NoSpace:
                var size = downloadUIInfo.TryGetValue(Version, out var group) && group.totalSize > 0 ? HotfixUtility.GetSize(group.totalSize) : DefaultSpaceText;
                downloadUI?.RequestRetryUnpack(size);
                return;
            case FileDownloadState.FileMD5Error:
                DeleteFile(FilePath);
                downloadUI?.RequestRetryUpdate();
                return;
            case FileDownloadState.Error:
                downloadUI?.RequestRetryUpdate();
                return;
            case FileDownloadState.Finished when Type == DownloadType.Zip && downloadList != null && downloadList.TryGetValue(Version, out var entry) && File.Exists(FilePath):
                Installed(entry, FilePath);
                return;
        }
    }

    /// <summary>A verified archive: installed and recorded, then the next one; an archive that cannot be installed is fetched again on retry.</summary>
    void Installed(VersInfoJson entry, string archive)
    {
        if (downloadUIInfo.TryGetValue(entry.ver, out var info))
        {
            info.completeSize += entry.size;
            info.curZipCompleteSize = 0;
        }
        else EngineLog.Error("DownloadCallBack not found info for:" + entry.ver);

        if (!InstallArchive(archive, entry.ver, ownsArchive: true))
        {
            DeleteFile(archive);
            downloadUI?.RequestRetryUpdate();
            return;
        }
        downloadList!.Remove(entry.ver);
        HotfixUtility.CurrentResVersion = entry.ver;
        if (downloadList.Count == 0)
        {
            EngineLog.Log("[HotfixLoader]download zip complete! Last Res Version=" + entry.ver);
            if (mNewestResVersion != entry.ver) EngineLog.Error($"[HotfixLoader] mNewestResVersion({mNewestResVersion}) != Last Zip Version({entry.ver})!!!!!!!");
            downloadList = null;
        }
        CheckAndDownload();
    }

    void ProgressCallback(string curVer, long downloadedSize, long downloadLength)
    {
        if (downloadUIInfo.TryGetValue(curVer, out var info)) info.curZipCompleteSize = downloadedSize;
        else EngineLog.Error("ProgressCallback not found info for:" + curVer);
    }

    /// <summary>Bytes of the version's group so far and in all; false (both 0) when the version has no record.</summary>
    public bool GetDownloadProgressForUI(string curVer, out long curVersionDownloadedSize, out long curVersionTotalSize)
    {
        if (curVer != null && downloadUIInfo.TryGetValue(curVer, out var info))
        {
            curVersionDownloadedSize = info.completeSize + info.curZipCompleteSize;
            curVersionTotalSize = info.totalSize;
            return true;
        }
        curVersionDownloadedSize = curVersionTotalSize = 0;
        EngineLog.Error("GetCurrentDownloadProgress not found info for:" + curVer);
        return false;
    }

    static void DeleteFile(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[HotfixLoader.DeleteFile] {path}: {e.Message}");
        }
    }
}
