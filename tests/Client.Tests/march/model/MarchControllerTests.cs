using System.Numerics;
using MarchSystem;
using static Client.Tests.March.Model.MarchWorld;

namespace Client.Tests.March.Model;

public sealed class MarchControllerTests
{
    static CharGroupControl Controlling(MarchWorld world, out CharGroup group, int soldiers = 2)
    {
        group = world.Group((1, soldiers));
        return CharGroupControl.Create(group);
    }

    static RecordingView View(CharGroupControl control, bool forceLoad = false)
    {
        var system = new MarchRenderSystem(false);
        var view = new RecordingView(system);
        control.CreateView(system, null, Vector3.Zero, false, forceLoad, true);
        return view;
    }

    [Fact]
    public void Batches_for_a_loading_view_are_dropped_and_the_load_brings_the_full_picture()
    {
        using var world = new MarchWorld();
        var control = Controlling(world, out var group);
        var view = View(control, forceLoad: true);
        control.StartMarch(Walk(world.Now, 1, (0, 0), (0, 10)), null);
        control.Tick(0.06f);
        var whileLoading = view.Calls.ToList();

        world.Advance(1);
        control.Tick(0.06f);
        view.FinishLoading();
        var atLoad = view.Calls.Skip(whileLoading.Count).ToList();
        world.Advance(1);
        control.Tick(0.06f);
        var nextTick = view.Calls.Skip(whileLoading.Count + atLoad.Count).ToList();

        Assert.Same(group.ModelData, view.ModelData);
        Assert.Equal(["ForceLoad"], whileLoading);
        Assert.Equal([
            "SetRootPos 0,1",
            "InitSolidier 1 model 1 at -0.5,1 shown",
            "InitSolidier 2 model 1 at 0.5,1 shown",
            "PlayAnimation run True",
        ], atLoad);
        Assert.Equal([
            "SetRootPos 0,2",
            "SetSoliderVisible 1 True run",
            "SetSoliderPosition 1 -0.5,2",
            "SetSoliderVisible 2 True run",
            "SetSoliderPosition 2 0.5,2",
        ], nextTick);
        CharGroupControl.Release(control);
    }

    [Fact]
    public void The_march_end_calls_the_handler_once_keeping_the_view_and_without_one_releases_it()
    {
        using var world = new MarchWorld();
        var control = Controlling(world, out var group);
        var view = View(control);
        view.FinishLoading();
        var ends = 0;

        control.StartMarch(Walk(world.Now, 1, (0, 0), (0, 2)), () => ends++);
        control.Tick(0);
        world.Advance(3);
        control.Tick(0);
        var afterFirst = (ends, control.HasView(), view.Count("Release"));
        control.StartMarch(Walk(world.Now, 1, (0, 0), (0, 2)), () => ends++);
        control.SetMarchEndHandler(null);
        control.Tick(0);
        world.Advance(3);
        control.Tick(0);

        Assert.Equal((1, true, 0), afterFirst);
        Assert.Equal((1, false, 1), (ends, control.HasView(), view.Count("Release")));
        Assert.False(group.isView);
        CharGroupControl.Release(control);
    }

    [Fact]
    public void Releasing_a_controller_that_owns_its_group_releases_the_view_once_and_pools_the_group_empty()
    {
        using var world = new MarchWorld();
        AddModel(1, 1, 1);
        var control = CharGroupControl.Create(null);
        var group = control.CharGroup!;
        control.InitCharGroup(Composition((1, 3)));
        control.StartMarch(Walk(world.Now, 1, (0, 0), (0, 10)), null);
        var view = View(control);
        view.FinishLoading();
        control.Tick(0);

        CharGroupControl.Release(control);
        var pooled = MarchSystemDataPool.Get().AllocCharGroup();

        Assert.Equal(1, view.Count("Release"));
        Assert.Same(group, pooled);
        Assert.Equal((-1, 0, false), (pooled.GetState(), pooled.charList.Count, pooled.isView));
        Assert.Same(control, CharGroupControl.Create(pooled));
        MarchSystemDataPool.Get().Release(pooled);
    }

    [Fact]
    public void Standing_takes_the_direction_at_unit_length()
    {
        using var world = new MarchWorld();
        var control = Controlling(world, out var group);

        control.StartIdle(P(2, 2), new Vector3(0, 0, 3));
        control.Tick(0);

        var rank = ((CharGroupFormation_Queue)group.Formation!).rowList[0];
        Assert.Equal((CharGroupSM.CharGroupStateType_Idle, Vector3.UnitZ, P(2, 2)), (control.GetCharGroupState(), rank.worldDir, group.MainPos));
        CharGroupControl.Release(control);
    }

    [Fact]
    public void A_second_view_request_asks_for_the_picture_again_only_once_the_first_has_loaded()
    {
        using var world = new MarchWorld();
        var control = Controlling(world, out _);
        var system = new MarchRenderSystem(false);
        var view = new RecordingView(system);
        control.CreateView(system, null, Vector3.Zero, false, false, false);
        control.StartIdle(P(0, 0), Vector3.UnitZ);
        control.Tick(0);

        control.CreateView(system, null, Vector3.Zero, false, false, false);
        var whileLoading = view.Count("InitSolidier");
        view.FinishLoading();
        control.CreateView(system, null, Vector3.Zero, false, false, false);
        control.CreateView(system, null, Vector3.Zero, false, false, true);

        Assert.Equal((0, 4), (whileLoading, view.Count("InitSolidier")));
        Assert.Equal(["[CharGroupControl.CreateView] viewInterface exist!"], world.Errors());
        CharGroupControl.Release(control);
    }

    [Fact]
    public void Without_a_view_to_hand_out_the_controller_has_none_and_says_why()
    {
        using var world = new MarchWorld();
        var control = Controlling(world, out _);

        control.CreateView(new MarchRenderSystem(false), null, Vector3.Zero, false, true, true);
        control.InitCharGroup(Composition((1, 1)));
        CharGroupControl.Release(control);
        control.InitCharGroup(Composition((1, 1)));

        Assert.False(control.HasView());
        Assert.Null(control.GetMainObject());
        Assert.Equal(["[MarchRenderSystem.CreateMarchArmyObject] no army view to hand out!", "[CharGroupControl.InitCharGroup] cg is null!"], world.Errors());
    }
}
