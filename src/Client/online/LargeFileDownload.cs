using System.Globalization;
using Engine;

/// <summary>
/// Downloads one large file at a time straight to disk: the body streams in fragments into a 2,048,000-byte write cache
/// that goes to the file in large blocks. A partial file resumes with a range request; a body that does not fit in
/// the free space ends the download at once; the finished file is checked against its MD5; a failed attempt is tried
/// again up to three times. One final state reaches the caller.
/// </summary>
public sealed partial class LargeFileDownload
{
    /// <summary>Retries after the first attempt: four attempts per file.</summary>
    public const int REQUEST_MAX_COUNT = 3;

    public const int CACHE_SIZE = 2048000;

    const float ConnectTimeout = 20f;

    /// <summary>Seconds without a byte before an attempt is given up; a slow body that keeps coming is not.</summary>
    const float IdleTimeout = 30f;

    internal HttpTransfer? request;
    Stream? fs;
    string? fsPath;
    int requestCount;
    readonly int fragmentSize = 81920;
    int cachePosition;
    readonly byte[] caches = new byte[CACHE_SIZE];

    /// <summary>Why the last write to the file failed; the attempt fails with it.</summary>
    string? writeError;

    /// <summary>The content length of the current reply.</summary>
    public long FileSize;

    /// <summary>Opens the output file for reading and writing, made when missing; unbuffered, the cache is the buffer.</summary>
    internal Func<string, Stream> OpenFile = path => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 0);

    /// <summary>What one call asked for, and where its current attempt stands.</summary>
    sealed class Job
    {
        public required string Url, Path, Version, HashCode;
        public required DownloadType Type;
        public required Action<DownloadType, FileDownloadState, string, string>? CallBack;
        public required Action<string, long, long>? ProgressCallback;

        /// <summary>The file's size when known, else -1: a body that would make the file longer is cut.</summary>
        public required long ExpectedSize;

        /// <summary>Where this attempt's body starts in the file.</summary>
        public long httpRangeStart;

        /// <summary>Body bytes of this attempt's reply that reached the cache or the file.</summary>
        public long bodyBytes;

        public bool bodyStarted, bNoSpace, bMd5Error, bTooLong;

        public void NewAttempt(long rangeStart)
        {
            httpRangeStart = rangeStart;
            bodyBytes = 0;
            bodyStarted = bNoSpace = bMd5Error = bTooLong = false;
        }

        /// <summary>The reply, announced or as far as it came with the next bytes, would make the file longer than expected.</summary>
        public bool PassesSize(long? announced, long next) =>
            ExpectedSize >= 0 && (httpRangeStart + (announced ?? 0) > ExpectedSize || httpRangeStart + bodyBytes + next > ExpectedSize);
    }

    /// <summary>
    /// Starts (or restarts) the download of <paramref name="url"/> into <paramref name="Path"/>, resuming an existing file
    /// when <paramref name="isContinueDown"/> is true and replacing it otherwise. <paramref name="CallBack"/> hears
    /// (type, state, path, version) once; <paramref name="ProgressCallback"/> hears (version, bytes in the file, length of
    /// this reply) as data arrives. With <paramref name="expectedSize"/> at 0 or more, a body that would make the file
    /// longer is cut, the file deleted and the download ended with <see cref="FileDownloadState.Error"/>: a server that
    /// never stops cannot fill the disk.
    /// </summary>
    public void Download(string url, string Path, string Version, string HashCode, DownloadType Type,
        Action<DownloadType, FileDownloadState, string, string>? CallBack, Action<string, long, long>? ProgressCallback, bool isContinueDown,
        long expectedSize = -1)
    {
        var job = new Job
        {
            Url = url ?? "", Path = Path ?? "", Version = Version ?? "", HashCode = HashCode ?? "", Type = Type,
            CallBack = CallBack, ProgressCallback = ProgressCallback, ExpectedSize = expectedSize,
        };
        Start(job, isContinueDown);
    }

    void Start(Job job, bool resume)
    {
        cachePosition = 0;
        writeError = null;
        if (!OpenOutput(job, resume)) return;
        job.NewAttempt(resume ? fs!.Length : 0);
        if (!resume) fs!.SetLength(0);
        fs!.Position = job.httpRangeStart;

        AbortRequest();
        var transfer = new HttpTransfer(job.Url, HttpMethod.Get)
        {
            RangeStart = job.httpRangeStart,
            FragmentSize = fragmentSize,
            ConnectTimeout = ConnectTimeout,
            RequestTimeout = IdleTimeout,
            RequestTimeoutIsIdle = true,
        };
        transfer.FragmentsReady = (t, fragments) => OnFragments(job, t, fragments);
        transfer.Finished = t => OnFinished(job, t);
        if (job.ProgressCallback != null)
            transfer.ProgressChanged = (t, received, length) =>
            {
                if (t.IsSuccess) job.ProgressCallback(job.Version, job.httpRangeStart + received, length);
            };
        request = transfer;
        transfer.Send();
        requestCount++;
    }

    /// <summary>The open file is reused by a restart of the same file; a call for another file closes it first.</summary>
    bool OpenOutput(Job job, bool resume)
    {
        if (fs != null && fsPath == job.Path) return true;
        CloseFile();
        try
        {
            if (!resume && File.Exists(job.Path)) File.Delete(job.Path);
            if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(job.Path)) is { } folder) Directory.CreateDirectory(folder);
            fs = OpenFile(job.Path);
            fsPath = job.Path;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"[LargeFileDownload.Download] cannot open {job.Path}: {e.Message}");
            End(job, FileDownloadState.Error);
            return false;
        }
    }

    /// <summary>A batch of the body: the space check, then into the cache. Bodies of failed replies are never written.</summary>
    void OnFragments(Job job, HttpTransfer t, List<ArraySegment<byte>> fragments)
    {
        if (!t.IsSuccess) return;
        if (t.ContentLength is { } length)
        {
            FileSize = length;
            // What is still to come must fit; what is already written has taken its space.
            if (!CheckResidualDiskSpace(length - job.bodyBytes))
            {
                job.bNoSpace = true;
                Fail(job, t);
                return;
            }
        }
        BeginBody(job, t);
        long incoming = 0;
        foreach (var f in fragments) incoming += f.Count;
        if (job.PassesSize(t.ContentLength, incoming))
        {
            job.bTooLong = true;
            Fail(job, t);
            return;
        }
        job.bodyBytes += incoming;
        ProcessFragments(fragments, job.Path);
        if (writeError != null) Fail(job, t);
    }

    /// <summary>A 200 to a ranged request carries the whole file: it is written from the start, not after the part on disk.</summary>
    void BeginBody(Job job, HttpTransfer t)
    {
        if (job.bodyStarted) return;
        job.bodyStarted = true;
        if (t.StatusCode == 206 || job.httpRangeStart == 0) return;
        job.httpRangeStart = 0;
        fs!.SetLength(0);
        fs.Position = 0;
    }

    void OnFinished(Job job, HttpTransfer t)
    {
        // A range that starts at the file's end is refused with 416: the file on disk is already whole.
        var wasWhole = t.StatusCode == 416 && job.httpRangeStart > 0;
        if (t.State != HttpTransferState.Finished || (!t.IsSuccess && !wasWhole))
        {
            Fail(job, t);
            return;
        }
        if (t.IsSuccess) BeginBody(job, t);
        request = null;
        FlushCache();
        CloseFile();
        if (writeError != null)
        {
            Fail(job, t);
            return;
        }
        if (job.HashCode.Length == 0 || job.HashCode == HotfixUtility.GetFileMD5(job.Path))
        {
            End(job, FileDownloadState.Finished);
            return;
        }
        job.bMd5Error = true;
        Fail(job, t);
    }

    void Fail(Job job, HttpTransfer t)
    {
        var message = job.bTooLong ? $"the body passes the file's {job.ExpectedSize} bytes"
            : writeError ?? t.Error ?? (t.State == HttpTransferState.Finished && !t.IsSuccess ? "status " + t.StatusCode.ToString(CultureInfo.InvariantCulture) : "");
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
            "Download Error:url={0}, state={1}, bNoSpace={2}, bMd5Error={3}, requestCount={4}, msg={5}",
            LoggedUrl.Of(job.Url), t.State, job.bNoSpace ? "True" : "False", job.bMd5Error ? "True" : "False", requestCount, message));

        // Bytes of a reply cut off mid-way are a sound prefix of the file: they go to disk so the next attempt resumes after them.
        if (!job.bNoSpace && !job.bMd5Error && !job.bTooLong) FlushCache();
        cachePosition = 0;
        AbortRequest();
        CloseFile();

        // A server that sends more than the file holds would send it again: the file goes, and the caller decides.
        if (job.bTooLong)
        {
            DeletePartial(job.Path);
            End(job, FileDownloadState.Error);
            return;
        }

        if (job.bNoSpace)
        {
            End(job, FileDownloadState.NoSpace);
            return;
        }
        if (requestCount <= REQUEST_MAX_COUNT)
        {
            Start(job, resume: !job.bMd5Error);
            return;
        }
        End(job, job.bMd5Error ? FileDownloadState.FileMD5Error : FileDownloadState.Error);
    }

    void End(Job job, FileDownloadState state)
    {
        requestCount = 0;
        job.CallBack?.Invoke(job.Type, state, job.Path, job.Version);
    }

    /// <summary>True when <paramref name="size"/> bytes are fewer than the free space.</summary>
    public bool CheckResidualDiskSpace(long size) => size < DiskSpace.FreeMegabytes() * DiskSpace.BytesPerMegabyte;

    /// <summary>The request in flight, if any, is forgotten before it goes: its end must not reach this download.</summary>
    void AbortRequest()
    {
        var old = request;
        request = null;
        old?.Abort();
    }

    static void DeletePartial(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[LargeFileDownload.Download] cannot delete {path}: {e.Message}");
        }
    }

    void CloseFile()
    {
        fs?.Dispose();
        fs = null;
        fsPath = null;
    }
}
