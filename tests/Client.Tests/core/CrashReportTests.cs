/*
 * Checks how BugTrackerAgent sets up the crash report service and forwards user, scene data and
 * scene changes to it. Two tests read the calls that the desktop service records in
 * PlatformServices.Calls; the other swaps in a service that throws. Across them the agent keeps
 * one rule: a service failure becomes a logged error and does not reach the caller.
 */
using Client.Platform;
using Engine;
using ScriptFramework;

namespace Client.Tests;

public sealed class CrashReportTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Renders a recorded call as text such as "SetUserId(u1)", so order and arguments are compared
    /// in one list.
    /// </summary>
    static IEnumerable<string> CrashCalls() =>
        PlatformServices.Calls.Where(c => c.Service == nameof(DesktopCrashReport)).Select(c => $"{c.Operation}({string.Join(",", c.Args)})");

    [Fact]
    public void Init_sets_the_service_up_once_with_the_versions_and_the_device()
    {
        File.WriteAllText(Path.Combine(AppFolders.PackageDataFolder, "buildversion.txt"), "b77");
        StaticConfig.Load(false);
        var agent = new BugTrackerAgent();

        Assert.True(agent.Init());
        // A second Init succeeds without repeating any call to the service.
        Assert.True(agent.Init());

        Assert.Equal([
            "ConfigDebugMode(True)",
            $"ConfigDefault(pellmoor,1.0.08_1.0.0.1_b77,{DeviceInfo.DeviceUniqueIdentifier},0)",
            $"InitWithAppId({ReportingSettings.DefaultCrashReportAppId})",
            "EnableExceptionHandler()",
        ], CrashCalls());
        Assert.True(agent.IsEnable);
        Assert.Equal("1.0.08", GameManager.GetAppVersion());
    }

    sealed class FailingCrashReport : ICrashReportSdk
    {
        public int InitCalls;
        public void ConfigDebugMode(bool enable) { }
        public void ConfigDefault(string channel, string version, string user, long delay) { }
        /// <summary>
        /// Throws on the first call and succeeds from the second, so a retry can be told from a
        /// skipped one.
        /// </summary>
        public void InitWithAppId(string appId) { if (++InitCalls == 1) throw new InvalidOperationException("service down"); }
        public void EnableExceptionHandler() { }
        public void SetUserId(string userId) => throw new InvalidOperationException("x");
        public void SetScene(int sceneIndex) => throw new InvalidOperationException("x");
        public void AddSceneData(string key, string value) => throw new InvalidOperationException("x");
    }

    [Fact]
    public void A_failing_service_never_stops_the_launch_and_later_failures_are_logged_and_go_no_further()
    {
        var sdk = new FailingCrashReport();
        // Installed before the agent's Init, so that the agent meets the failing service from its
        // first call.
        PlatformServices.CrashReport = sdk;
        var agent = new BugTrackerAgent();

        Assert.True(agent.Init());
        Assert.Equal(["[BugReporter.Init] ex: service down"], world.Errors());
        // Not set up, so the next Init tries again.
        Assert.True(agent.Init());
        Assert.Equal(2, sdk.InitCalls);

        // The second Init went through, so these calls do reach the service; each throws and adds
        // one error under its own method name.
        agent.SetUserId("u1");
        agent.AddSceneData("k", "v");
        var scene = world.Runtime.Scenes.ActiveScene;
        agent.OnActiveSceneChanged(scene, scene);
        Assert.Equal(["[BugReporter.Init] ex: service down", "[BugTrackerAgent.SetUserId] ex: x", "[BugTrackerAgent.AddSceneData] ex: x",
            "[BugTrackerAgent.OnActiveSceneChanged] ex: x"], world.Errors());
    }

    [Fact]
    public void The_user_scene_data_and_each_new_scenes_build_index_reach_the_service()
    {
        var scenes = world.Runtime.Scenes;
        // Registration order gives the build index: Start is 0 and World is 1. Bundled comes from
        // a provider, has no index and is reported as -1.
        scenes.Register("Start", _ => { });
        scenes.Register("World", _ => { });
        scenes.AddProvider(name => name == "Bundled" ? _ => { } : null);
        var core = Core.Instance;
        core.CoreObject = new SceneObject("GameMain");
        StaticConfig.Load(false);
        core.LaunchInit();
        // Scene changes reach the tracker through Core's walk over its managers, so LaunchInit
        // must have created the tracker first.
        scenes.ActiveSceneChanged += core.OnActiveSceneChanged;

        core.BugTracker!.SetUserId("u1");
        core.BugTracker.AddSceneData("map", "north");
        foreach (var name in new[] { "World", "Start", "Bundled" })
        {
            scenes.LoadScene(name);
            // One frame per load lets the scene become active before the next is asked for, giving
            // three separate reports: 1, 0, -1.
            world.Host.Step();
        }
        scenes.ActiveSceneChanged -= core.OnActiveSceneChanged;

        // The set-up calls made during LaunchInit are filtered out by prefix, leaving what the
        // test itself caused.
        Assert.Equal(["SetUserId(u1)", "AddSceneData(map,north)", "SetScene(1)", "SetScene(0)", "SetScene(-1)"],
            CrashCalls().Where(c => !c.StartsWith("Config") && !c.StartsWith("Init") && !c.StartsWith("Enable")));
    }
}
