/*
 * Covers loads that fail, are abandoned or lose their loader halfway, and the lifetime of loaded
 * assets. Requests go through the module, while bundle files are deleted or written behind its
 * back and game time is stepped past the disposal delays. Asset loaders and bundle loaders wait
 * out separate delays, one after the other, and a disposed loader may still have a routine to
 * finish. The tests therefore check callbacks, reference counts and open bundles at each stage.
 */
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

/// <summary>Failed and abandoned loads, and how long the objects taken from loaders live.</summary>
public sealed class LoaderRecoveryTests : IDisposable
{
    readonly LoaderWorld w = new();

    public void Dispose() => w.Dispose();

    static AssetBundleLoader BundleLoader(string name) =>
        (AssetBundleLoader)ResLoaderMgr.Instance.GetTypeDict(typeof(AssetBundleLoader))[name + ".vantor3d"];

    [Fact]
    public void A_failed_load_is_tried_again_by_the_next_request()
    {
        var late = w.Bundle("late", ["Late.txt"]);
        // The index still lists the asset, so a loader is made and fails on the missing file.
        File.Delete(LoaderWorld.BundlePath("late"));
        Assert.True(w.Start());
        var calls = new List<bool>();

        var failed = w.Module.Load<TextAsset>("Late.txt", (ok, _) => calls.Add(ok), eResLoadMode.Sync)!;
        // The hot update brings the file while the failed loader is still held.
        LoaderWorld.Write(late.ToBytes(), "late.vantor3d");
        var loaded = w.Module.Load<TextAsset>("Late.txt", (ok, _) => calls.Add(ok), eResLoadMode.Sync)!;

        Assert.Equal([false, true], calls);
        // A loader that completed with a failure isn't shared with later requests, even while
        // someone holds it; a new one takes its place under the same name.
        Assert.NotSame(failed, loaded);
        Assert.True(loaded.IsSuccess);

        // The failed loader's disposal leaves its successor in the pool.
        failed.Release();
        w.Seconds(25);
        Assert.True(failed.IsDisposed);
        // Both loaders had the same key, so disposing the old one must not remove the entry that
        // now belongs to the new one. The upper-case name shows that the lookup ignores case.
        Assert.Same(loaded, w.Pool.FindResLoader("LATE.TXT"));
        Assert.Equal(1, w.Pool.GetRefCount<BundleFileLoader>("late.txt"));
    }

    [Fact]
    public void A_sync_load_that_met_its_bundle_still_loading_fails_once_and_then_loads()
    {
        w.Bundle("ui", ["A.txt", "B.txt"]);
        Assert.True(w.Start());
        var calls = new List<bool>();

        w.Module.Load<TextAsset>("A.txt", (ok, _) => calls.Add(ok), eResLoadMode.Async);
        // A synchronous load can't wait for the bundle that A is still opening, so it reports
        // failure at once instead of blocking or opening the file again.
        w.Module.Load<TextAsset>("B.txt", (ok, _) => calls.Add(ok), eResLoadMode.Sync);
        Assert.Equal([false], calls);
        Assert.Contains(w.Errors(), e => e.StartsWith("[Error] [BundleFileLoader]Load AssetBundle Failed: bundle=") && e.EndsWith(", res=B.txt"));

        // The second entry comes from A; only then is the bundle open, so that the next
        // synchronous load of B succeeds.
        Assert.True(w.Until(() => calls.Count == 2));
        w.Module.Load<TextAsset>("B.txt", (ok, _) => calls.Add(ok), eResLoadMode.Sync);
        Assert.Equal([false, true, true], calls);
        Assert.Equal(1, w.OpensOf("ui"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_asset_abandoned_mid_load_and_asked_again_inside_the_delay_comes_back_loaded(bool bundleAlreadyOpen)
    {
        w.Bundle("ui", ["Foo.txt"]);
        Assert.True(w.Start());
        var first = new List<bool>();
        var loader = w.Module.Load<TextAsset>("Foo.txt", (ok, _) => first.Add(ok), eResLoadMode.Async)!;
        // Let go while the bundle opens, or while the asset itself loads out of the open bundle.
        if (bundleAlreadyOpen) Assert.True(w.Until(() => BundleLoader("ui").IsCompleted));
        Assert.False(loader.IsCompleted);
        loader.Release();
        Assert.True(w.Until(() => BundleLoader("ui").IsCompleted && loader.IsCompleted));
        // The abandoned load still runs to its end and calls back once, with false.
        Assert.Equal([false], first);

        w.Seconds(1);
        (bool ok, object? result)? again = null;
        var revived = w.Module.Load<TextAsset>("foo.txt", (ok, r) => again = (ok, r), eResLoadMode.Async)!;
        Assert.True(w.Until(() => again != null));

        Assert.True(again!.Value.ok);
        Assert.Equal("Foo.txt", Assert.IsType<TextAsset>(again.Value.result).Text);
        // The revived loader must report success itself, not keep the failure of the abandoned
        // load.
        Assert.True(revived.IsSuccess);
        // The bundle loader stayed in the pool throughout, so asking again didn't open the file a
        // second time.
        Assert.Equal(1, w.OpensOf("ui"));
    }

    [Fact]
    public void Assets_live_while_their_bundle_loader_does_and_go_with_it()
    {
        w.Bundle("ui", ["A.txt", "B.txt"]);
        Assert.True(w.Start());
        var a = w.Module.Load<TextAsset>("A.txt", null, eResLoadMode.Sync)!;
        var b = w.Module.Load<TextAsset>("B.txt", null, eResLoadMode.Sync)!;
        var assetA = (TextAsset)a.ResultObject!;
        var assetB = (TextAsset)b.ResultObject!;

        a.Release();
        // Longer than the 10 seconds that delay and check interval can take together.
        w.Seconds(11);
        Assert.True(a.IsDisposed);
        Assert.True(assetA, "the bundle is still held through B");

        b.Release();
        // This disposes B's loader, which lets go of the bundle loader only now and so starts that
        // loader's own delay.
        w.Seconds(11);
        Assert.True(b.IsDisposed);
        Assert.True(assetB, "the bundle loader waits out its own delay");
        // The second wait covers the bundle loader's delay; closing the bundle then destroys the
        // assets taken from it, though the test still references them.
        w.Seconds(11);

        Assert.True(BundleLoaderGone("ui"));
        Assert.False(assetA);
        Assert.False(assetB);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), x => x.Name == "ui.vantor3d");
    }

    /// <summary>
    /// Tests for the key because BundleLoader can't look up an entry that has left the pool.
    /// </summary>
    static bool BundleLoaderGone(string name) => !ResLoaderMgr.Instance.GetTypeDict(typeof(AssetBundleLoader)).ContainsKey(name + ".vantor3d");

    [Fact]
    public void A_bundle_loader_disposed_while_it_waits_closes_its_bundle_and_lets_its_dependencies_go_when_the_wait_ends()
    {
        // x needs a, and a and b need each other: x waits the whole time-out.
        w.Bundle("x", ["X.txt"], ["a", "b"]);
        w.Bundle("a", ["A.txt"], ["b"]);
        w.Bundle("b", ["B.txt"], ["a"]);
        Assert.True(w.Start());
        (bool ok, AssetBundle? ab)? call = null;
        var x = (AssetBundleLoader)w.Module.LoadAssetBundle("x.vantor3d", (ok, ab) => call = (ok, ab), eResLoadMode.Async, false)!;
        x.Release();

        // Disposal comes within 10 seconds of the release, well before the 30-second dependency
        // time-out, so x is disposed while its load is still waiting.
        w.Seconds(12);
        Assert.True(x.IsDisposed);
        Assert.False(x.IsCompleted);
        // One reference is from x and one from b; x keeps its own until its wait ends.
        Assert.Equal(2, BundleLoader("a").RefCount);

        // 12 and 25 seconds make 37, past the time-out, so the waiting routine can finish and
        // clean up.
        w.Seconds(25);
        Assert.True(x.IsCompleted);
        // The caller still gets its one callback, with false and no bundle, although the loader
        // was disposed long before.
        Assert.Equal((false, (AssetBundle?)null), call);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), ab => ab.Name == "x.vantor3d");
        // With x's references gone, a and b are each held just once, by the other.
        Assert.Equal(1, BundleLoader("a").RefCount);
        Assert.Equal(1, BundleLoader("b").RefCount);
    }
}
