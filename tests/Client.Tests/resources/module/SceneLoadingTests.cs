/*
 * Exercises scene loading and preloading through the resource facade, on content that adds two
 * tiny scenes, Battle and Camp, to the minimal set. The constructor starts the world and then
 * records the name of each scene that becomes active; a test asks for scenes and steps frames by
 * hand, since the answers arrive over frames. The checks read callbacks, error lines, the active
 * scene and the count of requests in flight. The test runner builds a new instance for each test,
 * so ids, time out and open scenes start afresh.
 */
using Engine;

namespace Client.Tests.Resources;

public sealed class SceneLoadingTests : IDisposable
{
    static readonly Dictionary<string, string> Content = new(ShippedContent.Minimal)
    {
        ["scenes/Battle.vantor"] = """{ "roots": [{ "name": "BattleRoot" }] }""",
        ["scenes/Camp.vantor"] = """{ "roots": [{ "name": "CampRoot" }] }""",
    };

    readonly FacadeWorld world = new(Content);
    readonly ResModuleInterface res;
    readonly List<string> activeScenes = new();

    public SceneLoadingTests()
    {
        res = world.Res;
        Assert.True(world.Start());
        // Subscribed after Start, so a scene change made during start-up does not appear in the
        // list.
        world.World.Runtime.Scenes.ActiveSceneChanged += (_, now) => activeScenes.Add(now.Name);
    }

    public void Dispose() => world.Dispose();

    string ActiveScene => world.World.Runtime.Scenes.ActiveScene.Name;

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame, and gives
    /// up after max frames with a failed assertion instead of looping on.
    /// </summary>
    void FramesUntil(Func<bool> done, int max = 30)
    {
        for (var i = 0; i < max && !done(); i++) world.Frame();
        Assert.True(done());
    }

    [Fact]
    public void A_scene_reports_the_bundle_then_the_scene_as_one_progress_and_opens_once()
    {
        // A name that is not a scene is refused with -1 and takes no id: the valid request below
        // still gets id 1. The cast gives the bare null a type for choosing the overload.
        Assert.Equal(-1, res.AsyncLoadScene("Battle.prefab", (Action?)null));
        Assert.Contains("[AsyncLoadScene] invalid param resNameWithExt = Battle.prefab", world.Errors());

        var progress = new List<float>();
        var opened = new List<string>();
        var id = res.AsyncLoadScene("Battle.vantor", () => opened.Add(ActiveScene), progress.Add, 0, () => opened.Add("error"));
        Assert.Equal(1, id);
        FramesUntil(() => opened.Count > 0);
        // Extra frames after the scene opened, so that a second callback would show up in the
        // list.
        world.Frames(3);

        Assert.Equal(["Battle"], opened);
        Assert.Contains(progress, p => p < 0.5f);
        // The first report at 0.5 or more splits the list: the bundle fills 0 to 0.5 and the scene
        // 0.5 to 1. An index above 0 shows that bundle reports came first, and also rules out -1
        // for not found.
        var sceneStart = progress.FindIndex(p => p >= 0.5f);
        Assert.True(sceneStart > 0);
        Assert.All(progress.Take(sceneStart), p => Assert.InRange(p, 0f, 0.5f));
        Assert.All(progress.Skip(sceneStart), p => Assert.InRange(p, 0.5f, 1f));
        // A known name gives back the id it was loaded under, and a new name takes the next
        // number, here 2.
        Assert.Equal(id, res.AllocResGUID("Battle.vantor"));
        Assert.Equal(2, res.AllocResGUID("Other.vantor"));
        Assert.True(res.IsResLoaded("Battle.vantor"));
        // The first error line is the refusal of Battle.prefab above; nothing may follow it.
        Assert.Empty(world.Errors().Skip(1));
    }

    [Fact]
    public void Each_time_out_runs_the_error_callback_once_and_lets_the_next_load_take_five_seconds_more_up_to_fifty()
    {
        var errors = 0;
        res.AsyncLoadScene("Battle.vantor", null, null, 0, () => errors++);
        // One frame of 31 s passes the first limit, which is 30 s: the value read below is 35
        // after one step of five.
        world.Frame(31);
        Assert.Equal(1, errors);
        Assert.Contains("[OnTryLoadSceneError] res=Battle.vantor, tag=loader time out", world.Errors());
        Assert.Equal(35, res.LoadSceneTimeout);

        // The bundle stays loading and ends; later loads time out in the scene phase.
        FramesUntil(() => res.IsResLoaded("Battle.vantor"));
        // Each 60 s frame passes the current limit, which goes 35, 40, 45, 50 and then stays at
        // 50. With the first time out that makes five error callbacks, four of them for Camp.
        foreach (var expected in new[] { 40f, 45f, 50f, 50f })
        {
            res.AsyncLoadScene("Camp.vantor", null, null, 1, () => errors++);
            world.Frame(60);
            Assert.Equal(expected, res.LoadSceneTimeout);
        }
        Assert.Equal(5, errors);
        Assert.Equal(4, world.Errors().Count(e => e == "[OnTryLoadSceneError] res=Camp.vantor, tag=LoadSceneAsync time out"));
    }

    [Fact]
    public void A_preloaded_scene_is_held_until_asked_for_and_then_only_activated()
    {
        res.StartPreloadScene("Battle.vantor");
        world.Frames(20);
        Assert.NotEqual("Battle", ActiveScene);

        var progress = new List<float>();
        string? openedIn = null;
        res.AsyncLoadScene("Battle.vantor", () => openedIn = ActiveScene, progress.Add);
        // Three frames are enough because the scene is already loaded and only its activation is
        // left; for the same reason no progress is reported.
        FramesUntil(() => openedIn != null, max: 3);
        Assert.Equal("Battle", openedIn);
        Assert.Empty(progress);

        // The scene just opened is not preloaded again; the next preload may start.
        res.StartPreloadScene("Battle.vantor");
        world.Frame();
        Assert.Equal(0, res.ProcessingCount);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Asking_for_another_scene_while_one_is_held_drops_the_held_one_first()
    {
        res.StartPreloadScene("Battle.vantor");
        world.Frames(20);
        string? openedIn = null;
        res.AsyncLoadScene("Camp.vantor", () => openedIn = ActiveScene);
        FramesUntil(() => openedIn != null);

        Assert.Equal("Camp", openedIn);
        // The held Battle does become active on its way out, before Camp, so both names are
        // recorded in this order.
        Assert.Equal(["Battle", "Camp"], activeScenes);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Stopped_and_failed_scene_requests_give_their_slot_back_at_once()
    {
        // Queued, then overtaken by a scene load before it started.
        var opened = false;
        res.StartPreloadScene("Battle.vantor");
        res.AsyncLoadScene("Camp.vantor", () => opened = true);
        world.Frame();
        Assert.Equal(0, res.ProcessingCount);
        FramesUntil(() => opened);

        // Started, then overtaken while its bundle still loads: it ends with its loader and loads no scene.
        res.StartPreloadScene("Battle.vantor");
        world.Frame();
        // Unlike the queued preload above, this one has started and holds a slot, which the next
        // scene load must free within one frame.
        Assert.Equal(1, res.ProcessingCount);
        opened = false;
        res.AsyncLoadScene("Camp.vantor", () => opened = true);
        world.Frame();
        Assert.Equal(0, res.ProcessingCount);
        FramesUntil(() => opened);

        res.StartPreloadScene("Nowhere.vantor");
        world.Frame();
        Assert.Contains("AsyncLoadScene loader return null! resNameWithExt=Nowhere.vantor", world.Errors());
        Assert.Equal(0, res.ProcessingCount);

        var failed = 0;
        // A request built and pushed by hand can carry its own error callback, which the preload
        // call above does not take. The failure must reach it once and free the slot in the same
        // frame.
        var queued = res.CreateResLoadReqeust<SceneLoadRequest>(eResLoadRequetType._Scene, "Nowhere.vantor");
        queued.loadErrorCallback = () => failed++;
        res.Push(queued, ResModuleInterface.QueueNormal);
        world.Frame();
        Assert.Equal(1, failed);
        Assert.Equal(0, res.ProcessingCount);
        // Gives the overtaken Battle preload time to surface, had it gone on to load its scene.
        world.Frames(5);
        Assert.NotEqual("Battle", ActiveScene);
    }
}
