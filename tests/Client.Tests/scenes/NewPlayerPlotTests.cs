/*
 * Tests the tutorial march, which runs between two castles found by name while the camera follows
 * the army. Staged builds the scene with chosen parts missing, and Scripted goes on to require a
 * successful Init and exposes the helper to Lua as "plot", with counters for the load and end
 * functions. A script may first call PreLoadModel to fill the resource pool, then adds soldier
 * rows and calls StartMarch. Lua's handle count shows whether the helper still holds a script
 * function it was given.
 */
using System.Numerics;
using Engine;
using GameFramework;
using MarchSystem;
using ResGroupSystem;

namespace Client.Tests.March.Scenes;

/// <summary>The tutorial march: finding its camera and castles, warming the pool, the march with the camera following.</summary>
public sealed class NewPlayerPlotTests : IDisposable
{
    /// <summary>Tutorial soldiers name one template for both colours, so the preload and the army view load the same one.</summary>
    const int Foot = 21, Rider = 22;

    readonly SceneStage s = new();

    public NewPlayerPlotTests()
    {
        // Field initializers run before this body, so the stage is already up when the rows are
        // added, and they are there before a test loads a soldier.
        TableDataCache.AddModelInfo(Foot, TableDataCache.ModelType_Character, "soldier_blue.prefab", "", "", "", 1, 1, 0, "1|2|1");
        TableDataCache.SetModelAnimNames(Foot, "run", "idle", "", "", "", "", "run", "", "", "idle");
        TableDataCache.AddModelInfo(Rider, TableDataCache.ModelType_Character, "rider_blue.prefab", "", "", "", 1, 1, 0, "1|2|1");
    }

    public void Dispose() => s.Dispose();

    static Camera MainCamera()
    {
        // The tag is what Camera.Main goes by, so an untagged camera would not be found.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 20, -20);
        camera.Transform.EulerAngles = new Vector3(45, 10, 0);
        return camera;
    }

    static NewPlayerPlotRenderHelper Staged(bool camera = true, bool start = true, bool end = true)
    {
        if (camera) MainCamera();
        // The start castle stays at the origin and the end one goes to (20, 0, 10); the route's
        // expected points below are built from these and the two offsets.
        if (start) new SceneObject(NewPlayerPlotRenderHelper.StartCastleName);
        if (end) new SceneObject(NewPlayerPlotRenderHelper.EndCastleName).Transform.Position = new Vector3(20, 0, 10);
        var helper = new SceneObject("Plot").AddComponent<NewPlayerPlotRenderHelper>();
        helper.startCenterOffset = new Vector3(1.5f, 0, 0);
        helper.endCenterOffset = new Vector3(2.5f, 0, 0);
        return helper;
    }

    [Theory]
    [InlineData(true, true, true, null)]
    [InlineData(false, true, true, "[NewPlayerPlotRenderHelper.Init]  mainCamera is null!")]
    [InlineData(true, false, true, "[NewPlayerPlotRenderHelper.Init] marchStart is null!")]
    [InlineData(true, true, false, "[NewPlayerPlotRenderHelper.Init] marchEnd is null!")]
    public void Init_finds_the_main_camera_and_the_castles_by_name(bool camera, bool start, bool end, string? error)
    {
        var helper = Staged(camera, start, end);
        Assert.Equal(error == null, helper.Init());
        // The full list is compared, so a failed Init logs its one line and a good one logs
        // nothing.
        Assert.Equal(error == null ? [] : [error], s.Errors());
        if (error != null) return;
        Assert.Same(Camera.Main, helper.mainCamera);
        Assert.Equal(NewPlayerPlotRenderHelper.StartCastleName, helper.GetMarchStart()!.Name);
        Assert.Equal(NewPlayerPlotRenderHelper.EndCastleName, helper.GetMarchEnd()!.Name);
        Assert.NotNull(ResContextManager.Get().GetContext(NewPlayerPlotRenderHelper.ContextName));
    }

    NewPlayerPlotRenderHelper Scripted()
    {
        var helper = Staged();
        // Init has to come first: it finds the camera and castles and creates the resource context
        // that Pool reads.
        Assert.True(helper.Init());
        s.Lua.SetGlobal("plot", helper);
        s.Lua.DoString("loaded, ended = 0, 0; function onLoaded() loaded = loaded + 1 end; function onEnd() ended = ended + 1 end");
        return helper;
    }

    /// <summary>
    /// The strings are the insides of Lua tables: ids "21, 22" become {21, 22}. The counts pair
    /// with the ids by position, and the result is whether the request was taken.
    /// </summary>
    bool Preload(string ids, string counts) => (bool)s.Lua.DoString($"return plot:PreLoadModel({{{ids}}}, {{{counts}}}, 2, onLoaded)")[0]!;

    /// <summary>
    /// Looked up on each use; it works only between Init and the helper's destruction, while the
    /// context exists.
    /// </summary>
    static Transform Pool => ResContextManager.Get().GetContext(NewPlayerPlotRenderHelper.ContextName)!.GetResObjectPool().PoolRoot.Transform;

    [Fact]
    public void A_refused_preload_registers_nothing_so_the_next_one_is_taken()
    {
        Scripted();
        var lua = s.Lua;
        var handles = lua.HandleCount;
        // Two ids against three counts are refused, as is the unknown model 404 on the next line.
        // Neither logs anything, as the single error checked below shows.
        Assert.False(Preload($"{Foot}, {Rider}", "1, 2, 3"));
        Assert.False(Preload("404", "3"));
        // A refused call must not keep the function; if it did, the next request would be turned
        // away as already pending.
        Assert.Equal(handles, lua.HandleCount);
        Assert.True(Preload($"{Foot}", "1"));
        // Refused because the request before it has not finished loading and its function is still
        // waiting.
        Assert.False(Preload($"{Foot}", "1"));
        Assert.Equal(["mLoadedCallback is not null!"], s.Errors());
        s.Frames();
        Assert.Equal(1, lua.GetGlobal<int>("loaded"));
        // The taken request's function is released once called, and the refused one was not kept,
        // so the count is back at the start.
        Assert.Equal(handles, lua.HandleCount);
    }

    [Fact]
    public void The_preload_parks_each_count_of_instances_far_away_in_the_pool_and_the_forced_army_load_takes_them_from_it()
    {
        var helper = Scripted();
        Assert.True(Preload($"{Foot}, {Rider}", "3, 2"));
        s.Frames();
        Assert.Equal(1, s.Lua.GetGlobal<int>("loaded"));
        var parked = Pool.Children.Select(c => c.SceneObject).ToList();
        // 3 of one model and 2 of the other.
        Assert.Equal(5, parked.Count);
        Assert.All(parked, p => Assert.Equal(ConstDefine.InvalidPosition, p.Transform.LocalPosition));

        // The rows ask for exactly the preloaded counts, so the army can be filled without a new
        // instance and the pool ends up empty.
        s.Lua.DoString($"plot:AddArmyModelRow({Foot}, 3, 1); plot:AddArmyModelRow({Rider}, 2, 1); plot:StartMarch('line.prefab', 4, onEnd, Vector3.New(0, 0, 0))");
        s.Frames();
        Assert.Empty(Pool.Children);
        var soldiers = helper.ArmyControl!.GetMainObject()!.Transform.Children.Select(c => c.SceneObject);
        // Sorted by instance id, since the order in the army does not matter; equal lists mean the
        // very same objects were reused.
        Assert.Equal(parked.OrderBy(p => p.InstanceId), soldiers.OrderBy(p => p.InstanceId));
        s.Frames(1);
        Assert.Equal(1, s.Lua.GetGlobal<int>("loaded"));
    }

    [Fact]
    public void The_march_walks_one_section_between_the_castles_with_the_camera_keeping_distance_and_direction_and_never_turning()
    {
        var helper = Scripted();
        var camera = helper.mainCamera!.Transform;
        // Kept for an exact comparison later: following may move the camera but must not turn it.
        var rotation = camera.Rotation;
        var now = s.Now;
        s.Lua.DoString($"plot:AddArmyModelRow({Foot}, 2, 1); plot:StartMarch('line.prefab', 4, onEnd, Vector3.New(0, 0, 0))");

        var path = helper.PathData!;
        var nodes = new[] { path.head!, path.tail! };
        Assert.Equal(2, path.lineNodeCount);
        // Castle position plus centre offset: (0, 0, 0) + (1.5, 0, 0) and (20, 0, 10) + (2.5, 0,
        // 0). The offsets' lengths, 1.5 and 2.5, return as the fade distances.
        Assert.Equal([new Vector3(1.5f, 0, 0), new Vector3(22.5f, 0, 10)], nodes.Select(n => n.pos));
        Assert.Equal([(eArmyFadeEffect.FadeIn, 1.5f), (eArmyFadeEffect.FadeOut, 2.5f)], nodes.Select(n => (n.fadeEffect, n.fadeDistance)));
        // With one section the whole march time of 4 seconds falls to it.
        Assert.Equal(4f, Assert.Single(path.sections).costTime);
        Assert.Equal(now, path.marchStartGameTime);
        var army = helper.ArmyControl!.GetMainObject()!.Transform;
        // Measured before any frame runs, as the distance the camera must keep.
        var offset = camera.Position - army.Position;

        s.Run(2);
        Assert.True(helper.Following);
        // Half of the time puts x near (1.5 + 22.5) / 2 = 12; the range leaves room for frame
        // steps.
        Assert.True(army.Position.X > 8 && army.Position.X < 15, $"half way: {army.Position}");
        Assert.True(Vector3.Distance(offset, camera.Position - army.Position) < 1e-3f, $"{offset} kept: {camera.Position - army.Position}");
        Assert.Equal(rotation, camera.Rotation);

        s.Run(2.5);
        Assert.Equal(1, s.Lua.GetGlobal<int>("ended"));
        Assert.False(helper.Following);
        // Unlike the dungeon's march, the end here stops the camera but leaves the army and the
        // line standing.
        Assert.NotNull(helper.ArmyControl!.GetMainObject());
        Assert.NotNull(helper.MarchLine!.MainObject);
        Assert.Empty(s.Errors());
    }

    [Fact]
    public void A_second_march_starts_from_a_new_route_and_lets_go_of_the_earlier_line_and_end_function()
    {
        var helper = Scripted();
        var lua = s.Lua;
        lua.DoString($"plot:AddArmyModelRow({Foot}, 2, 1); plot:StartMarch('line.prefab', 4, onEnd, Vector3.New(0, 0, 0))");
        s.Frames();
        var firstLine = helper.MarchLine!.MainObject!;
        // The first march's function is held at this point, and the comparisons below count from
        // here.
        var handles = lua.HandleCount;

        lua.DoString("plot:StartMarch('line.prefab', 2, function() ended = ended + 10 end, Vector3.New(0, 5, 0))");
        var path = helper.PathData!;
        // Two nodes and one section of 2 seconds show that the route was started over and not
        // added to the first one.
        Assert.Equal((2, 2f), (path.lineNodeCount, Assert.Single(path.sections).costTime));
        s.Frames(1);
        Assert.False(firstLine, "the first line is destroyed");
        Assert.True(helper.MarchLine!.MainObject, "the second line is drawn");
        // One function was let go and one taken, so the count is level; it drops by one when the
        // second march ends.
        Assert.Equal(handles, lua.HandleCount);
        s.Run(3);
        // The first function would have added 1, so exactly 10 means it was not called.
        Assert.Equal(10, lua.GetGlobal<int>("ended"));
        Assert.Equal(handles - 1, lua.HandleCount);
    }

    [Fact]
    public void Destroying_the_helper_lets_go_of_its_functions_uncalled_and_destroys_its_context()
    {
        var helper = Scripted();
        var lua = s.Lua;
        var handles = lua.HandleCount;
        Assert.True(Preload($"{Foot}", "2"));
        // No frame runs before the destruction, so the preload and the march are both still
        // waiting with a function held.
        lua.DoString($"plot:AddArmyModelRow({Foot}, 2, 1); plot:StartMarch('line.prefab', 4, onEnd, Vector3.New(0, 0, 0))");
        EngineObject.Destroy(helper.SceneObject);
        s.Frames(2);

        Assert.Equal((0, 0), (lua.GetGlobal<int>("loaded"), lua.GetGlobal<int>("ended")));
        // Both functions are released although neither was called.
        Assert.Equal(handles, lua.HandleCount);
        Assert.Contains("ResContext NewPlayerPlot OnDestroy!", s.World.Messages());
        Assert.Empty(SceneStage.Alive("Soldier"));
    }
}
