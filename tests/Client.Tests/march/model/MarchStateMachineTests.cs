/*
 * Exercises CharGroup as a state machine: ChangeState only queues a state with its data, and the
 * next Update enters it, moves the group and tells the listeners. Most tests attach a
 * RecordingListener and compare the events it heard, in order, with the state reached, where -1
 * means none. Time comes from the test world's clock, so a march moves on only when the world is
 * advanced before an update. The last tests cover laying a group out again and its return to the
 * pool, where nothing queued may pass to the next owner.
 */
using System.Numerics;
using MarchSystem;
using static Client.Tests.March.Model.MarchWorld;

namespace Client.Tests.March.Model;

public sealed class MarchStateMachineTests
{
    const int Idle = CharGroupSM.CharGroupStateType_Idle;
    const int March = CharGroupSM.CharGroupStateType_March;

    static IdleStateInitData Stand(float x, float z) => new() { mainPos = P(x, z), direction = Vector3.UnitZ };

    static MarchStateInitData Route(MarchPathData path) => new() { pathData = path };

    [Fact]
    public void States_change_at_the_next_update_as_the_state_table_says()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 3));
        var heard = RecordingListener.On(group);
        var steps = new List<string>();
        // Each entry reads as the events heard during one change and one update, then the state
        // after it. The record is cleared first so that events of earlier steps do not count.
        void Step(string name, Action change)
        {
            heard.Heard.Clear();
            change();
            group.Update(0.06f);
            steps.Add($"{name}: {string.Join(", ", heard.Heard)} -> {group.GetState()}");
        }

        Step("idle", () => group.ChangeState(Idle, Stand(0, 0)));
        // Idle on top of idle moves the soldiers but does not start the animation again.
        Step("idle again", () => group.ChangeState(Idle, Stand(5, 5)));
        Step("march", () => group.ChangeState(March, Route(Walk(world.Now, 1, (0, 0), (0, 10)))));
        // Leaving a march early still reports MarchEnd, and does so before the idle animation
        // starts.
        Step("back to idle", () => group.ChangeState(Idle, Stand(1, 1)));
        Step("march", () => group.ChangeState(March, Route(Walk(world.Now, 1, (0, 0), (0, 10)))));
        // The route is 10 long and takes 10 s, so this update finds it finished. With nothing
        // queued the group drops to -1 and no transform is sent.
        Step("route walked", () => world.Advance(10));
        Step("nothing queued", () => { });

        Assert.Equal([
            "idle: AnimationUpdate idle, UpdateTransform 3 -> 0",
            "idle again: UpdateTransform 3 -> 0",
            "march: AnimationUpdate run, UpdateTransform 3 -> 1",
            "back to idle: MarchEnd, AnimationUpdate idle, UpdateTransform 3 -> 0",
            "march: AnimationUpdate run, UpdateTransform 3 -> 1",
            "route walked: MarchEnd -> -1",
            "nothing queued:  -> -1",
        ], steps);
    }

    [Fact]
    public void Of_two_changes_queued_before_an_update_only_the_last_is_entered()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 3));
        var heard = RecordingListener.On(group);

        group.ChangeState(March, Route(Walk(world.Now, 1, (0, 0), (0, 10))));
        group.ChangeState(Idle, Stand(4, 4));
        group.Update(0);

        Assert.Equal((Idle, P(4, 4)), (group.GetState(), group.MainPos));
        // The replaced march leaves no trace: neither its run animation nor a MarchEnd is heard.
        Assert.Equal(["AnimationUpdate idle", "UpdateTransform 3"], heard.Heard);
    }

    [Fact]
    public void March_queued_while_marching_takes_the_new_route_from_the_next_tick_without_run_or_march_end()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 3));
        var heard = RecordingListener.On(group);
        group.ChangeState(March, Route(Walk(world.Now, 1, (0, 0), (0, 10))));
        group.Update(0);
        // The old route would now have its head at (0,2), so a group still at (0,0) after the next
        // update shows that the refresh itself moves nothing.
        world.Advance(2);
        heard.Heard.Clear();

        // The new route began 1 s ago, so its first tick puts the head 1 along it, at (50,1).
        group.ChangeState(March, Route(Walk(world.Now - 1, 1, (50, 0), (50, 10))));
        group.Update(0);
        var afterRefresh = group.MainPos;
        group.Update(0);

        Assert.Equal(P(0, 0), afterRefresh);
        Near(P(50, 1), group.MainPos);
        // Two updates yield one transform, because the first only swaps the route.
        Assert.Equal(["UpdateTransform 3"], heard.Heard);
    }

    /// <summary>
    /// Four ways to end up without a soldier; the factories take the world because groups and
    /// models are set up through it.
    /// </summary>
    public static TheoryData<string, Func<MarchWorld, CharGroup>> NotLaidOut => new()
    {
        { "never initialised", _ => new CharGroup() },
        { "no rows", w => w.Group() },
        { "rows of no soldiers", w => w.Group((1, 0)) },
        { "a model the table lacks", w => w.Group((77, 4)) },
    };

    [Theory]
    [MemberData(nameof(NotLaidOut))]
    public void A_group_without_soldiers_refuses_state_changes(string what, Func<MarchWorld, CharGroup> make)
    {
        using var world = new MarchWorld();
        var group = make(world);
        // Building the group may log lines of its own, and only those of the refused change are to
        // be compared.
        world.World.Logs.Clear();

        group.ChangeState(Idle, Stand(0, 0));
        group.Update(0);

        Assert.True(world.Errors().SequenceEqual(["[CharGroup.ChangeState] not init!"]), what);
        Assert.Equal(-1, group.GetState());
    }

    [Fact]
    public void A_march_entered_without_a_route_finishes_at_once()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 2));
        var heard = RecordingListener.On(group);

        // Without route data the state is still entered, so run is heard, and it ends within the
        // same update without placing anyone.
        group.ChangeState(March, null);
        group.Update(0);

        Assert.Equal(["AnimationUpdate run", "MarchEnd"], heard.Heard);
        Assert.Equal(-1, group.GetState());
    }

    [Fact]
    public void A_march_whose_head_has_no_node_logs_each_tick_and_keeps_its_last_placement()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 2));
        var path = new MarchPathData { marchStartGameTime = world.Now };
        path.AddLineNode(Node(0, 0));
        path.AddLineNode(Node(0, 10));
        path.AddLineNode(Node(10, 10, false));
        path.AddSection(P(0, 0), P(0, 10), 10);
        // This section ends at (3,3), where no node lies, so from 10 s on the head has a position
        // but no head node.
        path.AddSection(P(0, 10), P(3, 3), 10);
        path.InitAfterDataSet();
        group.ChangeState(March, Route(path));
        group.Update(0);
        // At 15 s both updates fall in that section. Each logs the error and leaves the group at
        // (0,0), where the first update put it, and the march goes on.
        world.Advance(15);
        group.Update(0);
        group.Update(0);

        Assert.Equal(P(0, 0), group.MainPos);
        Assert.Equal(2, world.Errors().Count(e => e == "[CharGroupFSM_March.OnUpdate]CalcCurrentPositionByTime headNode is NULL!"));
        Assert.Equal(March, group.GetState());
    }

    [Fact]
    public void A_full_picture_asked_before_the_first_update_comes_at_its_end_and_at_once_after_it()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 3));
        var heard = RecordingListener.On(group);
        group.ChangeState(Idle, Stand(0, 0));

        group.SetViewState(true);
        // The count is taken now because the list goes on growing; it must be zero, as there is no
        // placement to show before an update.
        var beforeUpdate = heard.Heard.Count;
        group.Update(0);
        var atFirstUpdate = heard.Heard.ToList();
        heard.Heard.Clear();
        group.SetViewState(true);

        Assert.Equal(0, beforeUpdate);
        Assert.Equal(["AnimationUpdate idle", "UpdateTransform 3", "UpdateTransform full 3"], atFirstUpdate);
        Assert.Equal(["UpdateTransform full 3"], heard.Heard);
    }

    [Fact]
    public void An_unchanged_composition_keeps_its_layout_and_one_that_differs_row_by_row_is_laid_out_again()
    {
        using var world = new MarchWorld();
        AddModel(5, 1, 1);
        AddModel(6, 1, 1);
        var group = world.Group((5, 1));
        var queue = (CharGroupFormation_Queue)group.Formation!;
        // Kept as an object, so that the comparison below tells ranks left alone from equal ones
        // built anew.
        var firstRank = queue.rowList[0];

        group.Init(Composition((5, 1)), eCharGroupFormationType.Queue);
        var kept = queue.rowList[0] == firstRank;
        // 5 x 1 and 5 x 33 have one checksum, as do the two scales below.
        Assert.Equal(Composition((5, 1)).GetCRC(), Composition((5, 33)).GetCRC());
        // The checksums agree, so a comparison by checksum alone would keep one soldier where 33
        // are wanted.
        group.Init(Composition((5, 33)), eCharGroupFormationType.Queue);
        var afterCount = queue.rowList.Sum(r => r.chars.Count);
        var scaled = new MarchArmyModelData();
        // Same model and count, only the scale differs, and that too has to bring a new layout.
        scaled.AddRow(5, 33, 2);
        group.Init(scaled, eCharGroupFormationType.Queue);

        Assert.True(kept);
        Assert.Equal(33, afterCount);
        Assert.Equal(new Vector3(2), queue.rowList[0].chars[0].localScale);
        // Ids start again at 1 with each layout instead of running on from the soldiers replaced.
        Assert.Equal(Enumerable.Range(1, 33), group.charList.Select(c => c.id));
    }

    [Fact]
    public void A_released_group_goes_back_empty_and_its_next_owner_never_enters_the_last_owners_state()
    {
        using var world = new MarchWorld();
        var pool = MarchSystemDataPool.Get();
        var group = pool.AllocCharGroup();
        AddModel(1, 1, 1);
        group.Init(Composition((1, 3)), eCharGroupFormationType.Queue);
        var heard = RecordingListener.On(group);
        // The march and the full picture are both left pending, as no update runs before the
        // release.
        group.ChangeState(March, Route(Walk(world.Now, 1, (0, 0), (0, 10))));
        group.SetViewState(true);
        // Other tests may have left soldiers in the shared pool, so the change in the count is
        // measured, not the count.
        var spareSoldiers = pool.charPool.countInactive;

        // This hands the three soldiers back and tells the listeners; the group itself returns to
        // the pool only with the separate call further down.
        group.Release();
        var returned = pool.charPool.countInactive - spareSoldiers;
        pool.Release(group);
        var reused = pool.AllocCharGroup();
        reused.Init(Composition((1, 3)), eCharGroupFormationType.Queue);
        // A march left over from the last owner would be entered here; the state must stay -1, and
        // the old listener must hear nothing after Released.
        reused.Update(0);

        // The checks that follow mean something only if the pool really gave out the same object.
        Assert.Same(group, reused);
        Assert.Equal(["Released"], heard.Heard);
        Assert.Equal(3, returned);
        Assert.Equal((-1, 3, false), (reused.GetState(), reused.charList.Count, reused.isView));
        // Three soldiers, not six: the old rank was emptied before the new layout filled it.
        Assert.Equal(3, ((CharGroupFormation_Queue)reused.Formation!).rowList[0].chars.Count);
        reused.Release();
        pool.Release(reused);
    }
}
