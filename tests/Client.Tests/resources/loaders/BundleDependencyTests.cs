/*
 * Covers bundles that depend on other bundles: one dependency shared by two dependants, and two
 * bundles that need each other. The tests load assets through the module, then look up the bundle
 * loaders behind them in the pool to read their counts and states. Game time is stepped by hand,
 * so delays and time-outs pass in simulated seconds.
 */
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

public sealed class BundleDependencyTests : IDisposable
{
    readonly LoaderWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looks a loader up by bundle file name; the entry must still be in the pool, so check with
    /// ContainsKey once it may have been disposed.
    /// </summary>
    static AssetBundleLoader BundleLoader(string name) =>
        (AssetBundleLoader)ResLoaderMgr.Instance.GetTypeDict(typeof(AssetBundleLoader))[name + ".vantor3d"];

    [Fact]
    public void A_shared_dependency_is_held_by_both_dependants_and_outlives_one_of_them()
    {
        w.Bundle("d", ["D.txt"]);
        w.Bundle("a", ["A.txt"], ["d"]);
        w.Bundle("b", ["B.txt"], ["d"]);
        Assert.True(w.Start());
        var a = w.Module.Load<TextAsset>("A.txt", null, eResLoadMode.Sync)!;
        var b = w.Module.Load<TextAsset>("B.txt", null, eResLoadMode.Sync)!;
        var d = BundleLoader("d");
        Assert.Equal(2, d.RefCount);
        Assert.Equal(1, w.OpensOf("d"));

        a.Release();
        // Long enough for two waits in a row: the asset loader goes first, and only its disposal
        // lets go of bundle a, whose loader then waits out its own delay.
        w.Seconds(25);

        Assert.True(BundleLoader("b").IsSuccess);
        Assert.False(w.Pool.GetTypeDict(typeof(AssetBundleLoader)).ContainsKey("a.vantor3d"));
        Assert.Equal(1, d.RefCount);
        Assert.True(d.IsSuccess);
        Assert.Contains(AssetBundle.GetAllLoadedAssetBundles(), x => x.Name == "d.vantor3d");
        Assert.True((TextAsset)b.ResultObject!);
    }

    [Fact]
    public void Bundles_that_need_each_other_time_out_once_each_after_30_seconds_and_then_load()
    {
        w.Bundle("a", ["A.txt"], ["b"]);
        w.Bundle("b", ["B.txt"], ["a"]);
        Assert.True(w.Start());
        (bool ok, object? result)? call = null;
        w.Module.Load<TextAsset>("A.txt", (ok, r) => call = (ok, r), eResLoadMode.Async);
        var startFrame = Time.FrameCount;
        var timeouts = () => w.Errors().Where(e => e.StartsWith("[Error] Load Depends AssetBundle TimeOut!")).ToList();

        w.Seconds(29.5);
        Assert.Empty(timeouts());
        Assert.Null(call);
        // 29.5 seconds in steps of 0.25 make 118 frames, so the wait went on across frames without
        // blocking.
        Assert.True(Time.FrameCount - startFrame > 100);

        w.Seconds(1);
        // Loading a waits for b first, so b is the first to be reported.
        Assert.Equal(
            [$"[Error] Load Depends AssetBundle TimeOut! dependBundle={LoaderWorld.BundlePath("b")}",
             $"[Error] Load Depends AssetBundle TimeOut! dependBundle={LoaderWorld.BundlePath("a")}"],
            timeouts());
        Assert.True(w.Until(() => call != null));
        Assert.True(call!.Value.ok);
        Assert.True(BundleLoader("a").IsSuccess);
        Assert.True(BundleLoader("b").IsSuccess);
        // Counted again after the load to show that neither wait was reported twice.
        Assert.Equal(2, timeouts().Count);
    }
}
