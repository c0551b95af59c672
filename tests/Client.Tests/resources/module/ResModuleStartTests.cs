/*
 * Runs the real resource module over bundles written by a LoaderWorld and checks its start-up and
 * its own log file. Bundles must be in place before Start, which reads the index and the manifest;
 * only when both are found does the module become ready and call back.
 */
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

public sealed class ResModuleStartTests : IDisposable
{
    readonly LoaderWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Start_up_reads_index_and_manifest_and_calls_back()
    {
        w.Bundle("ui", ["Foo.txt"]);

        Assert.True(w.Start());

        Assert.True(w.Module.IsInitOk);
        Assert.Equal(eResSourceType.AssetBundle, ResModule.ResSourceType);
        // Stored as Foo.txt and found as FOO.txt: the index lookup ignores case.
        Assert.NotNull(w.Module.MainResIndex.GetResIndexInfo("FOO.txt"));
        Assert.Contains("[Info] ResMoudule Awake", w.Messages());
        Assert.Contains("[Info] InitBundleResMap1 Complete! Count=1", w.Messages());
        Assert.True(SceneObject.FindByName(ResModule.ObjectName));
    }

    [Theory]
    [InlineData("filelist.vantor3d")]
    [InlineData("assetbundles.vantor3d")]
    public void A_missing_index_or_manifest_stops_the_start_up(string missing)
    {
        w.Bundle("ui", ["Foo.txt"]);
        // Starts once with everything present, so the failure of the second Init can only come
        // from the deleted file.
        Assert.True(w.Start());
        File.Delete(Path.Combine(LoaderWorld.ShippedBundles, missing));
        var called = false;

        w.Module.Init(eResSourceType.AssetBundle, null, () => called = true);
        w.Frames(5);

        Assert.False(called);
        Assert.False(w.Module.IsInitOk);
        Assert.Contains("[Error] Res Module Init Failed!!!!", w.Errors());
        Assert.Equal(1, Engine.Application.ExitCode);
    }

    [Fact]
    public void The_module_log_file_mirrors_its_lines_and_closes_with_it()
    {
        w.Bundle("ui", ["Foo.txt"]);
        Assert.True(w.Start());
        w.Module.Load<TextAsset>("Nope.txt", null, eResLoadMode.Sync);
        // Shutting down destroys the module, which writes its closing line and ends the log before
        // it is read.
        w.World.Shutdown();

        var lines = File.ReadAllLines(ResModule.ResModuleLogPath);
        Assert.Contains(lines, l => l.EndsWith("] [Error] ResModule.Load-GetResIndexInfo return null! key=nope.txt"));
        Assert.EndsWith("] ResModule OnDestroy! Byebye!", lines[^1]);
    }
}
