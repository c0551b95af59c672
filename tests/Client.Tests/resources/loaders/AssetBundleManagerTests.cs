/*
 * Runs the same small bundle through the different load methods of the static AssetBundleManager
 * and compares their callbacks and cache entries. The constructor writes the bundle to disk, and
 * Run hides whether a way is a coroutine or a plain call. Because the cache is static, it is
 * emptied before and after each test, or a bundle left by one would silence the callbacks that the
 * next one expects.
 */
using System.Collections;
using Engine;

namespace Client.Tests.Resources;

public sealed class AssetBundleManagerTests : IDisposable
{
    static readonly Hash128 Hash = new(1, 2, 3, 4);
    readonly LoaderWorld w = new();
    readonly string path;

    public AssetBundleManagerTests()
    {
        AssetBundleManager.UnLoadAllBundleAllObj();
        var writer = new BundleWriter("ui.vantor3d");
        writer.AddAsset("ui/A.txt", AssetKinds.Text, [65]);
        path = Path.Combine(w.World.Folder, "ui.vantor3d");
        writer.WriteTo(path);
    }

    public void Dispose()
    {
        AssetBundleManager.UnLoadAllBundleAllObj();
        w.Dispose();
    }

    /// <summary>
    /// The stream and memory ways take this URL and cache under it; the two file ways use the bare
    /// path for both.
    /// </summary>
    string Url => "file://" + path;

    /// <summary>Runs one of the four loads; the callbacks it made and whether it ended.</summary>
    (List<string> calls, bool ended) Run(string way, string? url = null)
    {
        // Records callbacks in the order they arrive, so a full load leaves "start" first and the
        // result second.
        var calls = new List<string>();
        Action start = () => calls.Add("start");
        Action<bool, string> over = (ok, text) => calls.Add($"{ok} {text}");
        IEnumerator? routine = way switch
        {
            "stream" => AssetBundleManager.LoadAssetBundleFromStream(url ?? Url, Hash, start, null, over),
            "fileAsync" => AssetBundleManager.LoadAssetBundleFromFileAsync(url ?? path, Hash, start, null, over),
            "memory" => AssetBundleManager.LoadAssetBundleFromMemory(true, url ?? Url, Hash, start, null, over),
            "memorySync" => AssetBundleManager.LoadAssetBundleFromMemory(false, url ?? Url, Hash, start, null, over),
            _ => null,
        };
        // Only the synchronous file load has no routine, so it runs here and its own return value
        // stands for "ended".
        if (routine == null) return (calls, AssetBundleManager.LoadAssetBundleFromFileSync(url ?? path, Hash, start, over));
        var r = w.Module.StartRoutine(routine);
        return (calls, w.Until(() => r.IsDone));
    }

    /// <summary>
    /// The flag tells whether the way caches under the URL (true) or under the file path (false).
    /// </summary>
    public static TheoryData<string, bool> Ways => new()
    {
        { "stream", true }, { "fileAsync", false }, { "fileSync", false }, { "memory", true }, { "memorySync", true },
    };

    [Theory, MemberData(nameof(Ways))]
    public void Each_way_caches_the_bundle_and_a_second_load_calls_nothing(string way, bool byUrl)
    {
        var (calls, ended) = Run(way);
        var key = byUrl ? Url : path;

        Assert.True(ended);
        Assert.Equal(["start", way == "stream" ? $"True {Url}" : "True ok"], calls);
        Assert.Equal("A", AssetBundleManager.GetAssetBundle(key)!.LoadAsset<TextAsset>("A.txt")!.Text);
        // With the key already cached, neither the start nor the finish callback runs.
        Assert.Empty(Run(way).calls);
        Assert.Null(AssetBundleManager.GetAssetBundle("file:///nowhere.vantor3d"));
    }

    [Theory]
    [InlineData("fileAsync", "False Load Bundle From File Error,  url=")]
    [InlineData("fileSync", "False Load Bundle From File Is Null, url=")]
    [InlineData("memory", "False Load Bundle From Memory Error,  url=")]
    public void A_file_that_is_no_bundle_reports_failure_and_caches_nothing(string way, string message)
    {
        // Overwrites the bundle that the constructor wrote, so the file exists but can't be opened
        // as one.
        File.WriteAllText(path, "not a bundle");
        var url = way.StartsWith("file") ? path : Url;

        Assert.Equal(["start", message + url], Run(way).calls);
        Assert.Empty(AssetBundleManager.dictAssetBundleRefs);
    }

    [Fact]
    public void A_cached_download_serves_again_without_its_source()
    {
        Run("stream");
        // Empties the cache in memory, so with the file deleted too, the next load can only be
        // served from the engine's download cache.
        AssetBundleManager.UnLoadAllBundleAllObj();
        File.Delete(path);

        Assert.Equal(["start", $"True {Url}"], Run("stream").calls);
        // Entry 0 is "start"; entry 1 holds the result, here the error for a URL that was never
        // downloaded.
        Assert.Contains("cannot fetch", Run("stream", "file:///nowhere/x.vantor3d").calls[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloading_all_keeps_the_objects_taken_unless_asked_to_drop_them(bool all)
    {
        Run("fileSync");
        var asset = AssetBundleManager.GetAssetBundle(path)!.LoadAsset<TextAsset>("A.txt");

        if (all) AssetBundleManager.UnLoadAllBundleAllObj();
        else AssetBundleManager.UnLoadAllBundleAllObjUnUsed();

        Assert.Empty(AssetBundleManager.dictAssetBundleRefs);
        // The cast to bool tells whether the engine object is still alive, which a null check on
        // the reference would not show.
        Assert.Equal(!all, (bool)asset);
    }
}
