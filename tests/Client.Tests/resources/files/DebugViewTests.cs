/*
 * Checks the debug scene objects that mirror loaders and loaded assets: each view is named after
 * what it shows, and a holder per kind carries the number of live views in its name. The tests
 * create views for real loads, let frames or seconds pass so the views refresh, then release or
 * destroy the source and expect the view to go too.
 */
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

public sealed class DebugViewTests : IDisposable
{
    readonly LoaderWorld w = new();

    public DebugViewTests()
    {
        w.Bundle("ui", ["A.txt", "B.txt"]);
        Assert.True(w.Start());
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The count is read from the first child of the root object, so it throws if no view was ever
    /// created.
    /// </summary>
    static string HolderName(string bigType) => SceneObject.FindByName($"__{bigType}__")!.Transform.GetChild(0).SceneObject.Name;

    [Fact]
    public void Loader_views_count_their_kind_and_go_with_their_loader()
    {
        var a = w.Module.Load<TextAsset>("A.txt", null, eResLoadMode.Sync)!;
        var b = w.Module.Load<TextAsset>("B.txt", null, eResLoadMode.Sync)!;
        var viewA = ResLoaderDebugger.Create("BundleFileLoader", "ui/A.txt", a)!;
        ResLoaderDebugger.Create("BundleFileLoader", "ui/B.txt", b);
        Assert.Equal("BundleFileLoader(2)", HolderName(ResLoaderDebugger.mBigType));

        a.Desc = "panel";
        // The view picks up the new description when a frame runs, not when Desc is set.
        w.Frame();
        Assert.Equal("BundleFileLoader-A.txt-panel", viewA.SceneObject.Name);
        Assert.Equal(1, viewA.mRefCount);
        Assert.True(viewA.mFinishUsedTime >= 0f);

        a.Release();
        // A released loader is not dropped at once; time has to pass before it and its view
        // disappear.
        w.Seconds(11);
        Assert.Equal("BundleFileLoader(1)", HolderName(ResLoaderDebugger.mBigType));
        Assert.False(viewA);
    }

    [Fact]
    public void An_asset_view_shows_its_size_and_goes_when_the_asset_does()
    {
        var asset = (TextAsset)w.Module.Load<TextAsset>("A.txt", null, eResLoadMode.Sync)!.ResultObject!;
        var view = ResLoadedAssetDebugger.Create("TextAsset", "ui/A.txt", asset);
        Assert.Equal("LoadedObject-TextAsset-A.txt", view.SceneObject.Name);
        // 5 / 1024 = 0.00488 to five decimals, so the view reports a five-byte asset in KB.
        Assert.Equal("0.00488KB", view.mMemSize);
        Assert.Equal("TextAsset(1)", HolderName(ResLoadedAssetDebugger.mBigType));

        EngineObject.DestroyImmediate(asset);
        w.Frames(2);

        Assert.Equal("TextAsset(0)", HolderName(ResLoadedAssetDebugger.mBigType));
        Assert.False(view);
    }
}
