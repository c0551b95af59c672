/*
 * Checks the game manager from launch to shutdown, together with the Util and RTTManager calls
 * that work with it. Most tests build the start scene, step the host until the launch is over and
 * reach the manager through Core.Instance. The launch test also ships script sources, whose
 * functions print their calls, so a notice is proven by counting log lines. Queued platform events
 * and scene changes are checked after a further Host.Step.
 */
using CvUIFrameWork;
using Engine;
using Lua;
using ScriptFramework;

namespace Client.Tests;

public sealed class GameManagerTests
{
    /// <summary>The test scripts print each call they receive as "Game.OnLowMemory()".</summary>
    static int ScriptCalls(ClientWorld world, string call) => world.Messages().Count(m => m == call);

    [Fact]
    public void The_content_version_falls_back_to_the_configuration_and_the_build_version_is_read_once()
    {
        using var world = new ClientWorld();
        StaticConfig.Load(false);
        Assert.Equal("1.0.0.1", GameManager.GetResVersion());
        GameManager.SetResVersion("1.0.0.7");
        Assert.Equal("1.0.0.7", GameManager.GetResVersion());
        GameManager.SetResVersion("");
        Assert.Equal("1.0.0.1", GameManager.GetResVersion());
        Assert.Equal("1.0.08", GameManager.GetAppVersion());

        // The result is kept even when the file is missing: the file written next stays unseen
        // until Reset drops the kept value. The line break at its end is trimmed off.
        Assert.Equal("", GameManager.GetBuildVersion());
        world.PackageText("buildversion.txt", "20240101.3\n");
        Assert.Equal("", GameManager.GetBuildVersion());
        GameManager.Reset();
        Assert.Equal("20240101.3", GameManager.GetBuildVersion());
    }

    [Fact]
    public void The_launch_hands_the_frame_rate_to_the_player_and_notices_reach_the_scripts_only_once_the_game_runs()
    {
        using var world = new ClientWorld(content: ScriptContent.Sources());
        // Has to be stored before the start scene is built, because the launch hands it to
        // Application.TargetFrameRate.
        Preferences.SetInt("GameFrameRate", 45);
        // A notice during the launch, before the game runs, reaches no script.
        var early = new SceneObject("Early").AddComponent<GameManager>();
        early.OnLowMemory();
        Application.QueueFocus(false);
        world.BuildStartScene();
        world.Host.Step();
        Assert.Equal(0, ScriptCalls(world, "Game.OnApplicationFocus(false)"));
        Assert.Equal(0, ScriptCalls(world, "Game.OnLowMemory()"));
        // Removed before the real launch goes on, so that one manager is left when the checks
        // below expect exactly one script call per notice.
        EngineObject.DestroyImmediate(early.SceneObject);

        Assert.True(ScriptContent.RunUntilStarted(world));
        Assert.True(GameManager.IsGameRunning());
        Assert.Equal(45, Application.TargetFrameRate);
        Assert.Equal(-1, Application.SleepTimeout);
        var stats = Core.Instance.CoreObject!.GetComponent<StatsGUI>()!;
        Util.ShowFPS(false);
        Assert.False(stats.Enabled);
        Util.ShowFPS(true);
        Assert.True(stats.Enabled);
        // Queued events wait for the next frame, so both script calls are counted after the step.
        Application.QueueFocus(true);
        Application.QueueLowMemory();
        world.Host.Step();
        Assert.Equal(1, ScriptCalls(world, "Game.OnApplicationFocus(true)"));
        Assert.Equal(1, ScriptCalls(world, "Game.OnLowMemory()"));

        // An empty scene is enough here: registering the name lets LoadScene find it, and the
        // change is reported under that name.
        world.Runtime.Scenes.Register("Battle", _ => { });
        world.Runtime.Scenes.LoadScene("Battle");
        world.Host.Step();
        Assert.Contains(world.Messages(), m => m.StartsWith("OnActiveSceneChanged ") && m.EndsWith("=>Battle"));
        Assert.Equal(1, ScriptCalls(world, "Game.OnActiveSceneChanged(Battle)"));

        // The manager takes two textures from the pool. One stays in use and the other is released
        // to the manager for reuse, so the shutdown has to give back both for the count to return
        // to its first value.
        var pool = RenderWorld.Current.Pool;
        var taken = pool.TakenCount;
        RTTManager.Get().RequestRenderTexture(32, 32, 0, RenderTextureFormat.Default);
        var returned = RTTManager.Get().RequestRenderTexture(16, 16, 0, RenderTextureFormat.Default)!;
        RTTManager.Get().ReleaseTexture(returned, false);

        world.Shutdown();
        Assert.Equal(1, ScriptCalls(world, "Game.OnApplicationQuit()"));
        Assert.Contains("~GameManager was destroyed", world.Messages());
        // The reusable render textures went back to the engine's pool with the game manager, and are forgotten.
        Assert.Equal(taken, pool.TakenCount);
        Assert.False(RTTManager.Get().RequestRenderTexture(16, 16, 0, RenderTextureFormat.Default)!.ContentsDiscarded);
        // The same 16x16 size was released to the manager before the shutdown. The count rises by
        // one, so this texture comes from the pool and not from a list the manager still held.
        Assert.Equal(taken + 1, pool.TakenCount);
    }

    [Fact]
    public void Input_locks_run_in_game_time_and_an_unlock_lifts_them_at_once()
    {
        using var world = new ClientWorld();
        world.BuildStartScene();
        world.Host.Step(ClientWorld.LaunchFrames);
        var input = new SceneObject("Input").AddComponent<LockProbe>();

        // A lock is stored as its end in game time: now + 2 for the UI in the game manager, now +
        // 3 for touch in InputBase. The last argument of the comparisons is the number of
        // decimals.
        Util.LockUI(true, 2);
        Util.LockTouch(true, 3);
        var game = Core.Instance.GameMgr!;
        Assert.Equal(Time.GameTime + 2, game.UIInputLockTime, 3);
        Assert.Equal(Time.GameTime + 3, input.LockTime, 3);
        // With false the duration of 5 is ignored and the end time goes to 0, instead of five
        // seconds ahead.
        Util.LockUI(false, 5);
        Util.LockTouch(false, 5);
        Assert.Equal(0, game.UIInputLockTime);
        Assert.Equal(0, input.LockTime);
    }

    [Fact]
    public void Scripts_reach_every_listed_member_statics_included_through_the_registry()
    {
        using var world = new ClientWorld();
        world.BuildStartScene();
        world.Host.Step(ClientWorld.LaunchFrames);
        var lua = Core.Instance.LuaMgr!.luaState!;

        // Looks up each name on the manager as a script would and collects those that give nil.
        // They come back joined in one string, so a failure names the members that cannot be
        // reached.
        var missing = lua.DoString("""
            local g, missing = Core.Instance.GameMgr, {}
            for _, name in ipairs({ 'GetAppVersion', 'GetResVersion', 'SetResVersion', 'GetBuildVersion', 'GetGraphicsDeviceTypeShort',
                'IsGameRunning', 'ShowStats', 'OnResourceInit', 'OnLowMemory', 'OnLanguageChanged', 'OnActiveSceneChanged', 'DestroyTween',
                'AddTweenOnFinished', 'OnReadyToLogin', 'LockUIInput', 'LockSceneInput', 'OnSyncTime', 'UIInputLockTime' }) do
              if g[name] == nil then missing[#missing + 1] = name end
            end
            return table.concat(missing, ' ')
            """)[0];
        Assert.Equal("", missing);
        // Called with a dot, so no self is passed: static members have to work in this form.
        Assert.Equal([true, "1.0.08"], lua.DoString("local g = Core.Instance.GameMgr return g.IsGameRunning(), g.GetAppVersion()"));
    }

    [Fact]
    public void A_tween_that_finishes_twice_calls_its_script_function_once_and_lets_it_go()
    {
        using var world = new ClientWorld();
        world.BuildStartScene();
        world.Host.Step(ClientWorld.LaunchFrames);
        var lua = Core.Instance.LuaMgr!.luaState!;
        lua.DoString("calls = 0 function onEnd() calls = calls + 1 end");
        // Each call hands over a handle of its own, as a script's call does.
        LuaFunction OnEnd() => (LuaFunction)lua.DoString("return onEnd")[0]!;
        // Taken before any handle is handed over, as the base for the leak check at the end.
        var handles = lua.HandleCount;
        var tween = new SceneObject("Panel").AddComponent<TweenScale>();
        tween.duration = 0.05f;
        Core.Instance.GameMgr!.AddTweenOnFinished(tween, OnEnd());
        // There is no tween to wait for, yet this handle must be released as well, or the final
        // count would be one too high.
        Core.Instance.GameMgr!.AddTweenOnFinished(null, OnEnd());
        var finishes = 0;
        tween.AddOnFinished(() => finishes++);

        world.Host.Step(10);
        // Enabling the finished tween lets it run out a second time. The plain callback counts
        // both finishes, while the script function is dropped after the first.
        tween.Enabled = true;
        world.Host.Step(10);
        Assert.Equal(2, finishes);
        Assert.Equal(1, lua.GetGlobal<int>("calls"));
        Assert.Equal(handles, lua.HandleCount);

        Core.Instance.GameMgr!.DestroyTween(tween);
        world.Host.Step();
        Assert.True(tween.IsDestroyed);
    }

    /// <summary>
    /// The manager is added alone, without a launch, since the short name depends on DeviceInfo
    /// only. That state is static, so the finally block clears it for the tests that follow.
    /// </summary>
    [Theory]
    [InlineData("OpenGLCore", "OC")]
    [InlineData("Vulkan", "V")]
    [InlineData("OpenGLES3", "E3")]
    [InlineData("Direct3D11", "D11")]
    [InlineData("Null", "")]
    public void The_graphics_interface_has_a_short_name_and_unknown_ones_none(string device, string shortName)
    {
        using var world = new ClientWorld();
        DeviceInfo.SetGraphicsDevice("device", "vendor", "1.0", device);
        try { Assert.Equal(shortName, new SceneObject("G").AddComponent<GameManager>().GetGraphicsDeviceTypeShort()); }
        finally { DeviceInfo.SetNoGraphicsDevice(); }
    }

    /// <summary>
    /// Gives the test a view of the lock time that InputBase holds for its subclasses.
    /// </summary>
    sealed class LockProbe : InputBase
    {
        public float LockTime => mLockTime;
    }
}
