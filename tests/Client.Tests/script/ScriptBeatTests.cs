using Engine;
using Lua;

namespace Client.Tests;

public sealed class ScriptBeatTests
{
    /// <summary>A started host whose scripts record each update beat's two times and count the late beats.</summary>
    static (ClientWorld world, LuaState lua) Started()
    {
        var world = new ClientWorld(content: ScriptContent.Sources());
        Assert.True(ScriptContent.Launch(world));
        var lua = Core.Instance.LuaMgr!.luaState!;
        lua.DoString("""
            beats, lates = {}, 0
            UpdateBeat:Add(function(dt, udt) beats[#beats + 1] = { dt, udt } end)
            LateUpdateBeat:Add(function() lates = lates + 1 end)
            """);
        // The looper has counted since the start; the beats under test count from here.
        Core.Instance.LuaMgr!.OnSyncTime();
        return (world, lua);
    }

    static List<(double dt, double udt)> Beats(LuaState lua)
    {
        using var beats = lua.GetTable("beats")!;
        return Enumerable.Range(1, beats.Length).Select(i =>
        {
            using var b = beats.Get<LuaTable>(i)!;
            return (b.Get<double>(1), b.Get<double>(2));
        }).ToList();
    }

    [Fact]
    public void The_update_beat_runs_about_once_a_second_with_a_second_of_time_and_every_frame_at_interval_zero()
    {
        var (world, lua) = Started();
        using var _ = world;
        // Sixty steps of 1/60 s add up to a little less than a second in single precision: the beat comes on the 61st.
        world.Host.Step(183);
        var beats = Beats(lua);
        Assert.Equal(3, beats.Count);
        Assert.All(beats, b => { Assert.InRange(b.dt, 1.0, 1.02); Assert.InRange(b.udt, 1.0, 1.02); });

        Core.Instance.LuaMgr!.SetLuaUpdateInterval(0);
        world.Host.Step(10);
        Assert.Equal(13, Beats(lua).Count);
        Assert.InRange(Beats(lua)[^1].dt, 0.016, 0.017);
    }

    [Fact]
    public void A_time_sync_makes_the_next_beat_count_only_the_time_since()
    {
        var (world, lua) = Started();
        using var _ = world;
        world.Host.Step(50);
        Core.Instance.LuaMgr!.OnSyncTime();
        world.Host.Step(55);
        Assert.Empty(Beats(lua));
        world.Host.Step(10);
        Assert.InRange(Assert.Single(Beats(lua)).dt, 1.0, 1.02);
    }

    [Fact]
    public void At_time_scale_zero_the_update_beat_stops_and_the_late_beat_goes_on()
    {
        var (world, lua) = Started();
        using var _ = world;
        Time.TimeScale = 0;
        world.Host.Step(120);
        Assert.Empty(Beats(lua));
        Assert.Equal(120, lua.GetGlobal<int>("lates"));
    }

    [Fact]
    public void A_failing_listener_is_logged_with_its_traceback_and_the_healthy_ones_keep_their_pace()
    {
        var (world, lua) = Started();
        using var _ = world;
        lua.DoString("UpdateBeat:Add(function() error('beat broke') end) LateUpdateBeat:Add(function() error('late broke') end)", "Logic/Broken.lua");
        world.Host.Step(125);

        var updateErrors = world.Errors().Where(e => e.StartsWith("[LuaLooper.Update] ")).ToList();
        Assert.Equal(2, updateErrors.Count);
        Assert.All(updateErrors, e => Assert.Matches(@"Logic/Broken\.lua:1: beat broke\nstack traceback:(?s:.*)Logic/Broken\.lua:1: in function", e));
        Assert.Equal(125, world.Errors().Count(e => e.StartsWith("[LuaLooper.LateUpdate] ") && e.Contains("late broke")));
        // The healthy listeners ran once per second with a second each, not every frame with a growing sum.
        var beats = Beats(lua);
        Assert.Equal(2, beats.Count);
        Assert.All(beats, b => Assert.InRange(b.dt, 1.0, 1.02));
        Assert.Equal(125, lua.GetGlobal<int>("lates"));
    }
}
