/*
 * Checks what callers can rely on when they request assets by name: how loaders are shared, when
 * callbacks run and what an unknown name gives. Each test sets up bundles and index lines before
 * Start, which writes the index that the module then reads. The results are read from the returned
 * loader, the recorded callbacks, the pool's counts and the error log.
 */
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

public sealed class LoaderSharingTests : IDisposable
{
    readonly LoaderWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Two_spellings_of_a_name_share_one_loader_and_a_late_callback_runs_at_once()
    {
        w.Bundle("ui", ["Foo.txt"]);
        Assert.True(w.Start());
        var calls = new List<(bool ok, object? result)>();

        var first = w.Module.Load<TextAsset>("Foo.txt", (ok, r) => calls.Add((ok, r)), eResLoadMode.Async);
        // An asynchronous load must not call back before Load returns.
        Assert.Empty(calls);
        Assert.True(w.Until(() => calls.Count == 1));
        var second = w.Module.Load<TextAsset>("foo.TXT", (ok, r) => calls.Add((ok, r)), eResLoadMode.Async);

        Assert.Same(first, second);
        Assert.Equal(2, first!.RefCount);
        // No frame runs between the second request and this check, so the callback for a finished
        // loader came inside Load itself.
        Assert.Equal(2, calls.Count);
        Assert.All(calls, c => Assert.Equal("Foo.txt", Assert.IsType<TextAsset>(c.result).Text));
        Assert.True(calls[1].ok);
        Assert.Equal(2, w.Pool.GetRefCount<BundleFileLoader>("foo.txt"));
    }

    public static TheoryData<string, bool> SyncCases => new()
    {
        { "Foo.txt", true },
        // In the index, but its bundle file is not there.
        { "Gone.txt", false },
        // In the index and the bundle file, but not in the bundle.
        { "Ghost.txt", false },
    };

    [Theory, MemberData(nameof(SyncCases))]
    public void A_sync_load_calls_back_before_it_returns(string name, bool found)
    {
        w.Bundle("ui", ["Foo.txt"]);
        // Adds index lines only: ui holds no Ghost.txt, and no file is written for the lost
        // bundle.
        w.Index("ui/Ghost.txt|ui.vantor3d");
        w.Index("lost/Gone.txt|lost.vantor3d");
        Assert.True(w.Start());
        (bool ok, object? result)? call = null;

        var loader = w.Module.Load<TextAsset>(name, (ok, r) => call = (ok, r), eResLoadMode.Sync);

        // A load that fails still returns a completed loader; only a name missing from the index
        // gives null.
        Assert.NotNull(loader);
        Assert.True(loader!.IsCompleted);
        // The callback must have run by now, since no frame was stepped after the load.
        Assert.Equal(found, call!.Value.ok);
        Assert.Equal(found, call.Value.result is TextAsset);
        if (name == "Gone.txt")
            Assert.Contains($"[Error] [BundleFileLoader]Load AssetBundle Failed: bundle={LoaderWorld.BundlePath("lost")}, res=Gone.txt", w.Errors());
    }

    [Fact]
    public void A_name_outside_the_index_makes_no_loader()
    {
        w.Bundle("ui", ["Foo.txt"]);
        Assert.True(w.Start());
        var called = false;

        // For an unknown name the null return is the only answer, so a caller waiting for the
        // callback would wait forever.
        Assert.Null(w.Module.Load<TextAsset>("Nope.TXT", (_, _) => called = true, eResLoadMode.Sync));
        Assert.Null(w.Module.LoadAssetBundle("nope.vantor3d", (_, _) => called = true, eResLoadMode.Sync, false));

        Assert.False(called);
        // The name was asked as "Nope.TXT" but is logged as the lower-case key used for the
        // lookup.
        Assert.Contains("[Error] ResModule.Load-GetResIndexInfo return null! key=nope.txt", w.Errors());
        Assert.Contains("[Error] ResModule.LoadAssetBundle: Bundle Not Find In Map!assetBundleNameWithExt=nope.vantor3d", w.Errors());
        Assert.Equal(0, w.Pool.GetCount<BundleFileLoader>());
    }
}
