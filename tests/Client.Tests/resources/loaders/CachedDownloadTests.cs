/*
 * Drives bundle downloads through AssetBundleLoader.CoWWWLoad and
 * AssetBundleManager.LoadAssetBundleFromStream, covering success, failure and a stop halfway.
 * BundleUrl builds a payload large enough to take several frames, which lets the tests watch
 * progress or stop the routine in between. The outcome is read from the loader's callbacks, the
 * files in the download cache folder and the static bundle cache, which is emptied around each
 * test.
 */
using System.Collections;
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

/// <summary>Bundles fetched through the engine's cached download by a bundle loader and by the standalone bundle cache.</summary>
public sealed class CachedDownloadTests : IDisposable
{
    static readonly Hash128 Hash = new(5, 6, 7, 8);
    readonly LoaderWorld w = new();

    public CachedDownloadTests() => AssetBundleManager.UnLoadAllBundleAllObj();

    public void Dispose()
    {
        AssetBundleManager.UnLoadAllBundleAllObj();
        w.Dispose();
    }

    /// <summary>A bundle whose one asset does not compress, so fetching it takes a frame per megabyte.</summary>
    string BundleUrl(int payloadBytes)
    {
        // Random bytes resist compression, so the bundle stays about as large as its payload; the
        // fixed seed makes each run the same.
        var payload = new byte[payloadBytes];
        new Random(1).NextBytes(payload);
        var writer = new BundleWriter("map.vantor3d");
        writer.AddAsset("map/A.txt", AssetKinds.Text, payload);
        var path = Path.Combine(w.World.Folder, "map.vantor3d");
        writer.WriteTo(path);
        return "file://" + path;
    }

    static string CacheFolder => Path.Combine(AppFolders.PersistentFolder, BundleDownload.CacheFolderName);

    [Fact]
    public void A_bundle_loader_downloads_through_the_cache_reporting_progress_and_finishes_with_the_bundle()
    {
        // 3 << 20 is 3,145,728 bytes, three megabytes, which at one megabyte a frame spans several
        // frames.
        var url = BundleUrl(3 << 20);
        var loader = new AssetBundleLoader();
        var heard = new List<(bool, object?)>();
        loader.AddCallback((ok, result) => heard.Add((ok, result)));
        var progress = new List<float>();

        var r = w.Module.StartRoutine(loader.CoWWWLoad(url, Hash));
        // The condition doubles as a sampler: Until evaluates it before each frame, so progress is
        // recorded all through the download.
        Assert.True(w.Until(() =>
        {
            progress.Add(loader.Progress);
            return r.IsDone;
        }));

        var (ok, result) = Assert.Single(heard);
        Assert.True(ok);
        Assert.Same(loader.Bundle, result);
        Assert.NotNull(loader.Bundle!.LoadAsset<TextAsset>("A.txt"));
        // One value strictly between 0 and 1 proves that progress was reported on the way and not
        // just at the end.
        Assert.Contains(progress, p => p is > 0f and < 1f);
        Assert.Single(Directory.GetFiles(CacheFolder));
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void A_failed_download_is_logged_and_the_loader_finishes_without_a_bundle()
    {
        var loader = new AssetBundleLoader();
        var heard = new List<bool>();
        loader.AddCallback((ok, _) => heard.Add(ok));

        var r = w.Module.StartRoutine(loader.CoWWWLoad("file:///nowhere/map.vantor3d", Hash));
        Assert.True(w.Until(() => r.IsDone));

        // The callback must still come exactly once, with false, or whoever waits on the loader
        // would hang.
        Assert.Equal([false], heard);
        Assert.Contains(w.Errors(), e => e.StartsWith("[Error] CoWWWLoad error:cannot fetch 'file:///nowhere/map.vantor3d'"));
    }

    [Theory]
    [InlineData("bundle loader")]
    [InlineData("bundle cache")]
    public void A_download_stopped_while_it_runs_is_released_and_caches_nothing(string by)
    {
        var url = BundleUrl(3 << 20);
        var loader = new AssetBundleLoader();
        IEnumerator routine = by == "bundle loader" ? loader.CoWWWLoad(url, Hash) : AssetBundleManager.LoadAssetBundleFromStream(url, Hash, null, null, null);
        var r = w.Module.StartRoutine(routine);
        // One frame starts the download but is too short to finish three megabytes.
        w.Frame();
        w.Module.StopRoutine(r);
        // Ten more frames would be enough to finish it, so an empty cache afterwards means that
        // the download really stopped.
        w.Frames(10);

        Assert.False(loader.IsCompleted);
        // The folder may not exist at all, which counts as empty; GetFiles would throw on it.
        Assert.False(Directory.Exists(CacheFolder) && Directory.GetFiles(CacheFolder).Length > 0);
        Assert.Empty(AssetBundleManager.dictAssetBundleRefs);
    }
}
