/*
 * Runs the client's launch inside a ClientWorld and judges it by its log messages, the state of
 * Core and the exit code. A test builds the start scene, steps the host frame by frame and then
 * reads the messages, which LaunchLines reduces to checkpoint names for comparison with the
 * expected order. Other tests leave out a scene node or the configuration, or add a failing
 * manager or a CountingMgr probe to see what still runs. Core, Preferences and Application are
 * reached through static members, so each test creates its world before touching them.
 */
using Client.Platform;
using Engine;

namespace Client.Tests;

public sealed class LaunchTests
{
    /// <summary>
    /// Compared as a whole and in this order, so adding, renaming or moving a launch checkpoint in
    /// the client means editing this list. The first-run test appends ScriptStart and holds both
    /// the live messages and the log file to the result.
    /// </summary>
    static readonly string[] LaunchCheckpoints =
    [
        "GameMain.Awake", "StatisticsInterface Init Begin", "StatisticsInterface Init End:True", "GameMain.LaunchModule",
        "LogManager Init Begin", "LogManager Init End", "BugTrackerAgent Init Begin", "BugTrackerAgent Init End",
        "SDKManager Init Begin", "SDKManager Init End", "HttpAgent Init Begin", "HttpAgent Init End",
        "AudioManager Init Begin", "AudioManager Init End",
        "StartUpdate", "OnUpdateComplete", "GameMain.Start Init Resource",
        "InitShaderMap Begin", "init from shader list begin", "init from shader list end", "InitShaderMap End, ShaderCount=0",
        "GameMain.OnResourceInit Complete",
    ];

    /// <summary>From the registry's fourth stage to the scripts' start; the script bundles load after the resource notice has gone round.</summary>
    static readonly string[] ScriptStart =
    [
        "Core.CreateAndInit ok!", "LuaManager Init Start", "LuaManager InitLuaBundle", "Core.OnResourceInit!",
        "LuaManager OnLuaBundleLoaded", "Game.OnInitOK Complete",
    ];

    /// <summary>The checkpoint names and the two registry lines, in the order they were logged.</summary>
    static List<string> LaunchLines(IEnumerable<string> messages)
    {
        var lines = new List<string>();
        foreach (var m in messages)
        {
            // Searched for anywhere in the text, because lines read back from the log file carry a
            // prefix before the message.
            var at = m.IndexOf("[Performance][LaunchTime][", StringComparison.Ordinal);
            if (at >= 0)
            {
                // The search string has 26 characters, so at + 26 lies just inside the third
                // bracket. The name starts after the next closing bracket and space and ends at
                // the last ", Time=": "[Performance][LaunchTime][x] GameMain.Awake, Time=1" gives
                // "GameMain.Awake".
                var name = m[(m.IndexOf("] ", at + 26, StringComparison.Ordinal) + 2)..m.LastIndexOf(", Time=", StringComparison.Ordinal)];
                lines.Add(name);
            }
            else if (m.Contains("Core.CreateAndInit ok!Time.time=")) lines.Add("Core.CreateAndInit ok!");
            else if (m.Contains("Core.OnResourceInit!Time.time=")) lines.Add("Core.OnResourceInit!");
        }
        return lines;
    }

    [Fact]
    public void First_run_plays_the_opening_movie_path_and_later_runs_go_straight_to_the_update()
    {
        using var first = new ClientWorld(content: ScriptContent.Sources(), firstRun: true);
        Assert.True(ScriptContent.Launch(first));

        // This package ships no movie: the launch goes straight on to the update.
        Assert.Equal([.. LaunchCheckpoints, .. ScriptStart], LaunchLines(first.Messages()));
        Assert.Equal([$"[PlayVideo] Load movie bundle failed! path={AppFolders.PackageFolder}/assetbundles/moive.vantor3d"], first.Errors());
        Assert.Contains("[DesktopPushAnalytics.CountEvent] play_cg", first.Messages());
        Assert.Equal(1, Preferences.GetInt("playedOpeningMovie"));
        // The launch may take up to five frames more than LaunchFrames; a slower one fails here.
        Assert.InRange(Core.Instance.FrameCounter, ClientWorld.LaunchFrames, ClientWorld.LaunchFrames + 5);
        var kept = first.Runtime.Scenes.KeptScene.RootObjects.Select(o => o.Name).ToList();
        // The order counts as well: the next check reaches the canvas as RootObjects[0].
        Assert.Equal(["UICanvas", "KGUICamera", "EventSystem", "GameMain", "_ResourceModule_", "_ResGroupSystem_"], kept);
        // Hidden at the preparation, shown by the update; these scripts never remove it.
        Assert.True(first.Runtime.Scenes.KeptScene.RootObjects[0].Find("Layer_HUD/UIHotFix")!.ActiveSelf);

        // The file holds the whole launch: what came before the log manager waited for it and opens the file.
        var file = LaunchLines(first.ReadLogFile());
        Assert.Equal([.. LaunchCheckpoints, .. ScriptStart], file);

        // Sharing the first world's folder is what makes this a later run, so neither the movie
        // nor its play_cg event may appear.
        using var second = new ClientWorld(folder: first.Folder);
        second.BuildStartScene();
        second.Host.Step(ClientWorld.LaunchFrames);
        Assert.DoesNotContain(second.Messages(), m => m.Contains("PlayVideo") || m.Contains("play_cg"));
        Assert.Contains("Core.OnResourceInit!", LaunchLines(second.Messages()));
    }

    [Fact]
    public void Errors_before_the_log_manager_are_replayed_into_the_file_with_their_real_time()
    {
        using var world = new ClientWorld();
        // Moves the clock off zero before anything is logged, so the Time:2.5 expected below
        // cannot be mistaken for an unset time.
        world.Clock.Advance(2.5);
        world.BuildStartScene(omit: "EventSystem");
        // Logged after the scene is built but before the first step, while no log manager exists
        // yet to write it.
        EngineLog.Warning("early warning");
        EngineLog.Error("early error");
        world.Host.Step();

        // Each replayed line carries the cached trace, then its own: both span lines.
        var file = string.Join("\n", world.ReadLogFile());
        // The group (?s:.*?) lets the dot cross line feeds, which the trace contains once the
        // file's lines are joined; the lazy match stops at the first fitting Time.
        Assert.Matches(@"\]\[Error\]:\[LaunchError\]Err:Game Launch Error: EventSystem node not found!,StackTrack:(?s:.*?),Time:2\.5 -\[stack\]:", file);
        Assert.Matches(@"\]\[Error\]:\[LaunchError\]Err:early error,StackTrack:(?s:.*?),Time:2\.5 -\[stack\]:", file);
        // Only errors are replayed; the warning is in the file once, as the line it was.
        Assert.DoesNotContain("[LaunchError]Err:early warning", file);
        // EndsWith also shows that a warning is written without the stack section that follows an
        // error.
        Assert.Single(world.ReadLogFile(), l => l.EndsWith("][Warning]:early warning", StringComparison.Ordinal));
    }

    /// <summary>
    /// One node is left out per case. The error must name it, and reaching Core.OnResourceInit!
    /// shows that the launch got past the gap to the resource notice.
    /// </summary>
    [Theory]
    [InlineData("UICanvas", "Game Launch Error: UICanvas node not found!")]
    [InlineData("KGUICamera", "Game Launch Error: KGUICamera node not found!")]
    [InlineData("UIHotFix", "Game Launch Error: Not Found UIHotFix!!!")]
    public void A_missing_start_scene_node_is_reported_and_the_launch_still_runs(string missing, string error)
    {
        using var world = new ClientWorld();
        world.BuildStartScene(omit: missing);
        world.Host.Step(ClientWorld.LaunchFrames);
        Assert.Contains(error, world.Errors());
        Assert.Contains("Core.OnResourceInit!", LaunchLines(world.Messages()));
    }

    [Fact]
    public void Without_a_start_up_configuration_the_launch_stops_and_frames_and_notices_go_on_safely()
    {
        using var world = new ClientWorld(staticConfig: null);
        world.BuildStartScene();
        // Added straight to Core, since the launch itself fails; it shows which calls still reach
        // a manager afterwards.
        var probe = new CountingMgr();
        Core.Instance.Add(probe, "probe");
        world.Host.Step(3);
        Application.QueueLowMemory();
        world.Host.Step();

        var errors = world.Errors();
        Assert.Contains("[StaticConfig.Load]Load Config File Error!", errors);
        Assert.Contains(errors, e => e.StartsWith("[GameMain.Awake] ex: "));
        Assert.Contains(errors, e => e.StartsWith("[GameMain.LaunchModule] Exception:"));
        Assert.Null(Core.Instance.LogMgr);
        // Three steps and then one more give four updates, so the failed launch does not stop
        // updates. The low-memory notice queued before the last step is not passed on.
        Assert.Equal(4, probe.Updates);
        Assert.Equal(0, probe.LowMemories);
        // The failure records exit code 1 without requesting a quit, which is why the host can
        // keep stepping.
        Assert.False(Application.IsQuitRequested);
        Assert.Equal(1, Application.ExitCode);
    }

    [Fact]
    public void A_manager_that_cannot_start_ends_the_application_with_an_error_code()
    {
        // Replace returns the text unchanged when nothing matches, so this takes effect only while
        // DefaultConfig contains 1000.
        using var world = new ClientWorld(ClientWorld.DefaultConfig.Replace("1000", "1001"));
        world.BuildStartScene();
        // After the first stage, before the fourth initialises every manager.
        world.Host.Step();
        // The name passed here is the one that ends the error line:
        // "[Core.CreateAndInit]Error!failing".
        Core.Instance.Add(Core.Instance.CoreObject!.AddComponent<FailingComponentManager>(), "failing");
        var exitCode = world.Host.Run(frames: 10);

        Assert.NotEqual(0, exitCode);
        Assert.Contains("[Core.CreateAndInit]Error!failing", world.Errors());
        Assert.Contains("[GameMain.OnResourceInit] Because Core.Init Error! So We Exit Application!", world.Errors());
        Assert.Contains(PlatformServices.Calls, c => c.Service == nameof(DesktopAccountSdk) && c.Operation == "QJExit");
        // The failed initialisation must end the launch before the managers are given the resource
        // notice.
        Assert.DoesNotContain(world.Messages(), m => m.StartsWith("Core.OnResourceInit!"));
    }

    [Fact]
    public void What_a_manager_throws_is_logged_by_the_forwarding_and_the_frames_go_on()
    {
        using var world = new ClientWorld();
        world.BuildStartScene();
        world.Host.Step(ClientWorld.LaunchFrames);
        // Added only after a complete launch, so the exceptions come from forwarding and not from
        // start-up.
        var probe = new CountingMgr { Throws = true };
        Core.Instance.Add(probe, "probe");
        Application.QueueFocus(false);
        Application.QueueLowMemory();
        world.Host.Step(2);

        var errors = world.Errors();
        // One error per stepped frame: the exception of the first frame must not keep the second
        // from calling Update again.
        Assert.Equal(2, errors.Count(e => e.StartsWith("[GameMain.Update] Exception:System.InvalidOperationException: probe")));
        Assert.Contains(errors, e => e.StartsWith("[GameMain.OnApplicationFocus] Exception:"));
        Assert.Contains(errors, e => e.StartsWith("[GameMain.OnLowMemory] Exception:"));
        // Core's own state changes even though a manager threw: the focus flag is cleared, and
        // both frames are counted.
        Assert.False(Core.Instance.IsFocus);
        Assert.Equal(ClientWorld.LaunchFrames + 2, Core.Instance.FrameCounter);
    }

    [Theory]
    [InlineData("8", null)]
    [InlineData("", "OnPermissionsSuccessCallBack invalid param!")]
    [InlineData(null, "OnPermissionsSuccessCallBack invalid param!")]
    [InlineData("eight", "[GameMain.OnPermissionsSuccessCallBack] not a permission index: eight")]
    public void A_granted_permission_is_recorded_and_a_malformed_one_is_logged(string? reported, string? error)
    {
        using var world = new ClientWorld();
        var main = world.BuildStartScene()!;
        main.OnPermissionsSuccessCallBack(reported);
        // A case without an expected error must record permission 8; null, empty and non-numeric
        // input must leave it unrecorded.
        Assert.Equal(error == null, AndroidUtil.HasGetPermission(8));
        if (error != null) Assert.Contains(error, world.Errors());
    }

    sealed class RoutineHost : Component { }

    public static TheoryData<bool, double, double> PermissionWaits => new()
    {
        // Bridge present, permission granted after (s, -1 never), launched after (s).
        { false, -1, 0 },
        { true, 2, 2 },
        { true, -1, 15 },
    };

    [Theory]
    [MemberData(nameof(PermissionWaits))]
    public void The_permission_start_launches_once_when_granted_or_after_15_s_and_at_once_on_the_desktop(bool bridge, double grantedAt, double launchedAt)
    {
        using var world = new ClientWorld();
        world.BuildStartScene(withGameMain: false);
        // A handler that answers null is enough for the bridge to count as present; without one
        // the routine takes the desktop path.
        if (bridge) AndroidBridge.Handler = (_, _, _) => null;
        var main = new SceneObject("GameMain").AddComponent<GameMain>();
        // This start stands in for the component's own.
        main.Enabled = false;
        // The routine needs an enabled component to run on, because main has just been disabled.
        new SceneObject("Host").AddComponent<RoutineHost>().StartRoutine(main.CheckAndroidPermissionsAndLaunch());

        // Counts the checkpoint itself, so a second launch would show up as 2.
        int Launches() => world.Messages().Count(m => m.Contains("[Performance][LaunchTime]") && m.Contains("] GameMain.LaunchModule, Time="));
        double? launched = null;
        for (var t = 0.0; t < 20; t += 0.1)
        {
            // Reported again on each pass from grantedAt onwards, so the final count of one also
            // shows that repeated grants do not launch again.
            if (grantedAt >= 0 && t >= grantedAt) AndroidUtil.OnGetPermission(8);
            // Checked before the frame is advanced, so a launch is noticed one pass late, about
            // 0.1 s; the 0.7 s tolerance below covers this and the routine's own waiting steps.
            if (launched == null && Launches() > 0) launched = t;
            world.Frame(0.1);
        }

        Assert.Equal(1, Launches());
        Assert.InRange(launched!.Value, launchedAt, launchedAt + 0.7);
        Assert.Same(main.SceneObject, Core.Instance.CoreObject);
    }

    /// <summary>
    /// Counts calls before throwing, so a count includes the calls that failed. Throws is read on
    /// each call and can be switched on for the update, focus and memory notices together.
    /// </summary>
    sealed class CountingMgr : IMgr
    {
        public bool Throws;
        public int Updates, LowMemories;
        public override bool Init() => true;
        public override void Update()
        {
            Updates++;
            if (Throws) throw new InvalidOperationException("probe");
        }
        public override void OnApplicationFocus(bool focus)
        {
            if (Throws) throw new InvalidOperationException("probe focus");
        }
        public override void OnLowMemory()
        {
            LowMemories++;
            if (Throws) throw new InvalidOperationException("probe memory");
        }
    }
}
