/*
 * Drives the animation manager from Lua and checks the result from C#. The script registers a
 * figure, plays a clip on it and doubles its speed; the test then steps frames and reads the clip
 * state, the manager's play and cache maps and a static counter the script wrote. The launch must
 * come first, since the Lua state and the manager are reached through the singleton it fills.
 */
using Engine;
using static Client.Tests.AnimatedFigures;

namespace Client.Tests;

/// <summary>The animation manager as the scripts reach it through the registry.</summary>
public sealed class AnimationManagerScriptTests : IDisposable
{
    readonly ClientWorld world = new(content: ScriptContent.Sources());

    public void Dispose() => world.Dispose();

    [Fact]
    public void Scripts_register_play_change_speed_stop_and_remove_through_the_registry_s_manager()
    {
        Assert.True(ScriptContent.Launch(world));
        var figure = new SceneObject("Scout");
        Animate(figure);
        var lua = Core.Instance.LuaMgr!.luaState!;
        lua.SetGlobal("Scout", figure);

        lua.DoString("""
            local m = Core.Instance.AnimMgr
            m:SetMaxTickCount(30)
            m:SetFrameRate(20)
            scout = m:AddObject(Scout, 1)
            assert(m:AddObject(Scout, 0) == 0 and m:AddObject(Scout, 1) == scout)
            m:Play(scout, 'run', 1, false, true, false, '')
            m:SetSpeed(scout, 'ignored', 2)
            m:Update()
            AnimationManager.AnimationInfoCount = 7
            """);
        // The script's step gathered the launch's last frame of 1/60 s; four more frames follow, all at twice the speed.
        var run = State(figure, "run");
        // The single frame of 1/60 s gathered so far is below the 1/20 s interval, so nothing has
        // been sampled yet.
        Assert.Equal(0f, run.Time);
        for (var i = 0; i < 4; i++) world.Frame(0.125);
        // Four frames of 0.125 s plus the gathered 1/60 s, doubled by the speed: 2 × (0.5 + 1/60)
        // = 1 + 2/60.
        Assert.Equal(1f + 2f / 60, run.Time, 4);
        Assert.Equal((30, 7), (Core.Instance.AnimMgr!.maxTickCount, AnimationManager.AnimationInfoCount));
        Assert.Equal([(double)figure.InstanceId], lua.DoString("return scout"));

        lua.DoString("Core.Instance.AnimMgr:Stop(scout)");
        world.Frame(0.125);
        Assert.Empty(Core.Instance.AnimMgr.playMap);
        lua.DoString("Core.Instance.AnimMgr:RemoveObjectById(scout); Core.Instance.AnimMgr:RemoveObjectByTag(0); Core.Instance.AnimMgr:Clear()");
        Assert.Empty(Core.Instance.AnimMgr.cacheMap);

        // This call leaves out the last string that the earlier Play passed; pcall turns the
        // raised error into a first result of false.
        var missing = lua.DoString("return pcall(function() Core.Instance.AnimMgr:Play(scout, 'run', 1, false, true, false) end)");
        Assert.Equal(false, missing[0]);
    }
}
