/*
 * Drives Core through its four start stages and checks which managers exist after each, in what
 * order they are listed, and how engine events reach them. Core keeps plain managers in MgrList
 * and component managers, attached to CoreObject, in MonoMgrList. The stages run as LaunchInit,
 * StartUpdate, StartInitResouceModule, then CreateOtherModuleAndInit, whose bool tells whether
 * initialising succeeded. Small probe managers write their calls to a shared journal, which shows
 * the exact order of a walk.
 */
using Client.Platform;
using Engine;

namespace Client.Tests;

public sealed class CoreRegistryTests : IDisposable
{
    readonly ClientWorld world = new();
    /// <summary>
    /// Field initialisers run in textual order, so the world has reset the per-run state before the
    /// shared Core is fetched.
    /// </summary>
    readonly Core core = Core.Instance;

    public CoreRegistryTests()
    {
        StaticConfig.Load(false);
        // Component managers are attached to this object, so it has to be set before the first
        // stage.
        core.CoreObject = new SceneObject("GameMain");
    }

    public void Dispose() => world.Dispose();

    static readonly string[] PlainOrder = ["BugTracker", "NetworkManager", "LuaTimerManager", "LocalDB", "WebView"];

    static readonly string[] ComponentOrder =
    [
        "LogManager", "SDKManager", "HttpAgent", "AudioManager", "UpdateManager", "ResModuleInterface", "LuaManager",
        "PanelManager", "GlobalBehaviourManager", "AnimationManager", "ParticleManager", "NotificationManager",
        "SharedResPool", "GameManager",
    ];

    [Fact]
    public void Each_stage_adds_its_managers_in_the_fixed_order_and_stage_four_initialises_them_all_again()
    {
        Assert.Null(core.LogMgr);
        core.LaunchInit();
        Assert.NotNull(core.LogMgr);
        Assert.NotNull(core.BugTracker);
        Assert.Null(core.UpdateMgr);
        Assert.Null(core.ResMgr);

        // Nullable, so a callback that never ran is distinguishable from one that reported false.
        // The value is checked with no frame in between, so with updates disabled in the
        // configuration the callback runs inside StartUpdate.
        bool? updated = null;
        core.StartUpdate(ok => updated = ok);
        Assert.True(updated);
        Assert.Null(core.ResMgr);

        var resourcesReady = false;
        core.StartInitResouceModule(() => resourcesReady = true);
        // The resource stage finishes over several frames; the limit of 20 makes a stalled start
        // fail instead of hanging.
        for (var i = 0; i < 20 && !resourcesReady; i++) world.Host.Step();
        Assert.True(resourcesReady);
        Assert.Null(core.NetworkMgr);
        Assert.Null(core.GameMgr);

        Assert.True(core.CreateOtherModuleAndInit());
        Assert.Equal(PlainOrder, core.MgrList.Select(m => m.name));
        Assert.Equal(ComponentOrder, core.MonoMgrList.Select(m => m.name));
        Assert.All(core.MonoMgrList, m => Assert.Same(core.CoreObject, m.SceneObject));
        Assert.False(core.LocalDataBase!.needUpdate);
        Assert.True(core.NetworkMgr!.needUpdate);
        // The crash service is set up once across all stages, although the tracker already exists
        // after the first.
        Assert.Single(PlatformServices.Calls, c => c.Operation == nameof(ICrashReportSdk.InitWithAppId));
        Assert.NotNull(core.ParticleMgr!.SceneContext);
        Assert.Contains(world.Messages(), m => m.StartsWith("Core.CreateAndInit ok!Time.time="));
    }

    [Theory]
    [InlineData(nameof(FailingPlainManager), "[Core.Init]Error!FailingPlainManager")]
    [InlineData(nameof(FailingComponentManager), "[Core.CreateAndInit]Error!FailingComponentManager")]
    public void Stage_four_stops_at_the_first_manager_that_fails(string failing, string error)
    {
        core.LaunchInit();
        core.StartUpdate(_ => { });
        core.StartInitResouceModule(() => { });
        // The failing manager joins before stage four runs. The two kinds are reported under
        // different prefixes, [Core.Init] for plain managers and [Core.CreateAndInit] for
        // components.
        if (failing == nameof(FailingPlainManager)) core.Add(new FailingPlainManager(), failing);
        else core.Add(core.CoreObject!.AddComponent<FailingComponentManager>(), failing);

        Assert.False(core.CreateOtherModuleAndInit());
        Assert.Contains(error, world.Errors());
        // The particle manager exists but has no scene context, unlike after a successful start,
        // so initialising ended before it.
        Assert.Null(core.ParticleMgr!.SceneContext);
        Assert.DoesNotContain(world.Messages(), m => m.StartsWith("Core.CreateAndInit ok!"));
    }

    [Fact]
    public void Fan_out_reaches_plain_managers_then_components_in_list_order()
    {
        var journal = new List<string>();
        var first = new Probe("first", journal, core);
        var idle = new Probe("idle", journal, core) { needUpdate = false };
        core.Add(first, "first");
        core.Add(idle, "idle");
        // Adding the same manager twice keeps both entries, so it is called twice in a walk.
        core.Add(first, "first");
        var component = core.CoreObject!.AddComponent<ProbeComponent>();
        component.Journal = journal;
        core.Add(component, "component");
        var scene = world.Runtime.Scenes.ActiveScene;

        // The idle probe is skipped here and joins the second Update once its needUpdate is true.
        // The flag is read on each walk, not when the manager is added.
        core.Update();
        idle.needUpdate = true;
        core.Update();
        core.OnApplicationFocus(false);
        core.OnActiveSceneChanged(scene, scene);
        core.OnLowMemory();

        Assert.Equal(2, core.FrameCounter);
        Assert.False(core.IsFocus);
        // "sees False" shows that Core changes IsFocus before telling the managers. The component
        // has no update or focus lines because ProbeComponent records just scene changes and low
        // memory.
        Assert.Equal(
        [
            "first.Update", "first.Update",
            "first.Update", "idle.Update", "first.Update",
            "first.Focus(False) sees False", "idle.Focus(False) sees False", "first.Focus(False) sees False",
            "first.Scene", "idle.Scene", "first.Scene", "component.Scene",
            "first.LowMemory", "idle.LowMemory", "first.LowMemory", "component.LowMemory",
        ], journal);
    }

    [Fact]
    public void A_manager_added_during_a_walk_is_reached_in_the_same_walk()
    {
        var journal = new List<string>();
        var late = new Probe("late", journal, core);
        // The list grows while Core is walking it, which a foreach over a List would answer with
        // an exception. A single Update is run because a second would add the late probe again.
        core.Add(new Probe("adder", journal, core) { OnUpdate = () => core.Add(late, "late") }, "adder");
        core.Update();
        Assert.Equal(["adder.Update", "late.Update"], journal);
    }

    sealed class FailingPlainManager : IMgr
    {
        public override bool Init() => false;
    }

    sealed class Probe(string label, List<string> journal, Core core) : IMgr
    {
        public Action? OnUpdate;
        public override bool Init() => true;
        public override void Update()
        {
            journal.Add(label + ".Update");
            // Runs after the journal entry, so whatever the hook adds is recorded behind its
            // adder.
            OnUpdate?.Invoke();
        }
        public override void OnApplicationFocus(bool focus) => journal.Add($"{label}.Focus({focus}) sees {core.IsFocus}");
        public override void OnActiveSceneChanged(Scene oldScene, Scene newScene) => journal.Add(label + ".Scene");
        public override void OnLowMemory() => journal.Add(label + ".LowMemory");
    }
}

public sealed class ProbeComponent : IMonoMgr
{
    public List<string> Journal = new();
    /// <summary>
    /// The name is the one given to Core.Add, which is how the journal comes to read
    /// "component.Scene".
    /// </summary>
    public override void OnActiveSceneChanged(Scene oldScene, Scene newScene) => Journal.Add(name + ".Scene");
    public override void OnLowMemory() => Journal.Add(name + ".LowMemory");
}

public sealed class FailingComponentManager : IMonoMgr
{
    public override bool Init() => false;
}
