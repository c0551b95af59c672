/*
 * Follows a loader from its last release to its disposal, under the delay and check interval of 5
 * seconds each that LoaderWorld sets. A released loader stays in the pool and can be revived until
 * a check finds its delay expired. The tests step game time to land on either side of that point,
 * or call CollectNow to check at once.
 */
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

public sealed class LoaderDisposalTests : IDisposable
{
    readonly LoaderWorld w = new();

    public LoaderDisposalTests()
    {
        w.Bundle("ui", ["Foo.txt"]);
        Assert.True(w.Start());
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Loads synchronously, so the callback has run and the loader is complete on return; without a
    /// list the result is dropped.
    /// </summary>
    ResLoaderBase Load(List<bool>? calls = null) =>
        w.Module.Load<TextAsset>("Foo.txt", (ok, _) => calls?.Add(ok), eResLoadMode.Sync)!;

    [Fact]
    public void Released_loader_revives_inside_the_delay_and_loads_anew_after_it()
    {
        var calls = new List<bool>();
        var loader = Load(calls);
        loader.Release();
        Assert.True(loader.IsReadyDisposed);

        // Two seconds are inside the 5-second delay, so the same loader comes back and the bundle
        // isn't opened again.
        w.Seconds(2);
        Assert.Same(loader, Load(calls));
        Assert.Equal(1, loader.RefCount);
        Assert.True(loader.IsSuccess);
        Assert.Contains("[Debug] Loader Revived:foo.txt, refCount=1, IsResultObjectOK=True", w.Messages());
        Assert.Equal(1, w.OpensOf("ui"));

        loader.Release();
        // Delay and check interval add up to at most 10 seconds, so after 11 the loader must be
        // gone.
        w.Seconds(11);
        var again = Load(calls);
        Assert.NotSame(loader, again);
        Assert.True(loader.IsDisposed);
        Assert.Equal([true, true, true], calls);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.25)]
    [InlineData(2.5)]
    [InlineData(4.75)]
    public void With_the_launch_settings_disposal_comes_5_to_10_seconds_after_the_last_release(double afterCheck)
    {
        var loader = Load();
        // Gets past an early check, then the loop steps on until the chosen time since the last
        // check, which fixes where in the cycle the release falls.
        w.Seconds(6);
        while (Time.GameTime - w.Pool.mLastGcTime < afterCheck - 1e-6) w.Frame(0.25);
        var releasedAt = Time.GameTime;
        loader.Release();

        while (!loader.IsDisposed && Time.GameTime < releasedAt + 20) w.Frame(0.25);

        var after = Time.GameTime - releasedAt;
        // With checks 5 seconds apart, a release 0.25 after one meets the next at 4.75, too early,
        // and goes at 9.75; a release 4.75 after one goes at 5.25.
        Assert.InRange(after, 5.0001, 10.0);
        Assert.Contains("[Dispose] foo.txt, resId=0", w.Messages());
    }

    [Fact]
    public void With_no_check_interval_only_the_collect_call_disposes_and_only_expired_loaders()
    {
        // An interval of zero turns the periodic check off, so even 60 seconds dispose nothing.
        ResModule.CheckResDisposeInterval = 0f;
        var old = Load();
        var bundle = (AssetBundleLoader)ResLoaderMgr.Instance.GetTypeDict(typeof(AssetBundleLoader))["ui.vantor3d"];
        old.Release();
        w.Seconds(60);
        Assert.False(old.IsDisposed);

        w.Pool.CollectNow();
        Assert.True(old.IsDisposed);
        // The bundle loader was let go by that disposal just now: not expired yet.
        Assert.True(bundle.IsReadyDisposed);
        Assert.False(bundle.IsDisposed);
    }

    [Fact]
    public void Releasing_an_idle_loader_keeps_its_count_at_zero_and_restarts_its_delay()
    {
        var loader = Load();
        loader.Release();
        w.Seconds(4);
        loader.Release();
        Assert.Equal(0, loader.RefCount);

        // Six seconds after the first release but only two after the second, so the loader
        // survives if the delay was restarted.
        w.Seconds(2);
        w.Pool.CollectNow();
        Assert.False(loader.IsDisposed);
        w.Seconds(4);
        w.Pool.CollectNow();
        Assert.True(loader.IsDisposed);
    }

    [Fact]
    public void At_info_level_revivals_and_load_times_are_not_written_but_errors_are()
    {
        ResModule.LogLevel = eLogLevel.Info;
        // The second load falls inside the delay and revives the loader, which would write a debug
        // line at the Debug level.
        Load().Release();
        Load();
        w.Module.Load<TextAsset>("Missing.txt", null, eResLoadMode.Sync);

        Assert.DoesNotContain(w.Messages(), m => m.StartsWith("[Debug] ") || m.StartsWith("[Load] "));
        Assert.Contains("[Error] ResModule.Load-GetResIndexInfo return null! key=missing.txt", w.Errors());
    }
}
