using System.Security.Cryptography;

namespace Client.Tests.Online;

/// <summary>
/// A download into the scratch folder with what it reported: the end states and the progress. The file's bytes are
/// deterministic noise of the length asked.
/// </summary>
public sealed class DownloadFixture : IDisposable
{
    public readonly OnlineWorld World = new();
    public readonly LargeFileDownload Download = new();
    public readonly List<FileDownloadState> Ends = new();
    public readonly List<(long inFile, long length)> Progress = new();
    public readonly string Path;

    public DownloadFixture() => Path = System.IO.Path.Combine(World.Folder, "hotres", "1.0.0.2.zip");

    public static byte[] Content(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public void Start(string url, string hash, bool resume = true, string path = "") =>
        Download.Download(url, path.Length > 0 ? path : Path, "1.0.0.2", hash, DownloadType.Zip,
            (type, state, p, version) =>
            {
                Assert.Equal((DownloadType.Zip, "1.0.0.2"), (type, version));
                Ends.Add(state);
            },
            (version, inFile, length) => Progress.Add((inFile, length)), resume);

    /// <summary>Runs frames until the download has ended and gives how.</summary>
    public FileDownloadState Run(double dt = 0)
    {
        var ended = Ends.Count;
        World.FramesUntil(() => Ends.Count > ended, dt);
        return Ends[^1];
    }

    /// <summary>The "Download Error" lines logged so far.</summary>
    public List<string> Failures() => World.Errors().Where(e => e.StartsWith("Download Error:")).ToList();

    public void Dispose() => World.Dispose();
}
