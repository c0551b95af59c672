using System.Numerics;
using Client.Tests.WorldMap.Core;
using MarchSystem;
using static Client.Tests.March.Model.MarchWorld;

namespace Client.Tests.March.Model;

/// <summary>
/// An army on the world map sent again with new section times from the same start, as the scripts do when its
/// speed changes: the shown head catches up with the time-based one, or waits for it, along the way.
/// </summary>
public sealed class ArmySpeedChangeTests
{
    const uint MarchId = 1;

    /// <summary>
    /// (0,0) to (0,length) to (length,length), moved by the offset on both axes, with the two sections' times; the
    /// speed-up rate marks a speed change.
    /// </summary>
    static ArmyEntity Send(MapWorld map, float length, float firstTime, float secondTime, int speedUpRate = 0, float offset = 0)
    {
        var army = map.Registry.GetArmyEntityByMarchId(MarchId) ?? map.Registry.CreateArmyEntity(1, MarchId)!;
        map.Registry.ResetArmyInfo(MarchId, false, speedUpRate);
        map.AddSoldiers(MarchId);
        map.Registry.SetMarchStartTime(MarchId, 0);
        var (o, l) = (offset, offset + length);
        map.Registry.AddMarchLineNode(MarchId, o, o, true, 0, 0);
        map.Registry.AddMarchLineNode(MarchId, o, l, true, 0, 0);
        map.Registry.AddMarchLineNode(MarchId, l, l, false, 0, 0);
        map.Registry.AddMarchSection(MarchId, o, o, o, l, firstTime);
        map.Registry.AddMarchSection(MarchId, o, l, l, l, secondTime);
        army.InitAfterDataSet();
        return army;
    }

    static CharGroupFSM_March MarchState(ArmyEntity army) => (CharGroupFSM_March)army.GetCharGroup()!.sm.fsmMap[CharGroupSM.CharGroupStateType_March];

    static MapWorld Map()
    {
        var map = new MapWorld();
        map.InitMap(MapWorld.Env(2000, 2000, 400));
        return map;
    }

    [Fact]
    public void A_speed_up_closes_the_gap_by_a_growing_fraction_until_the_shown_head_is_within_a_fifth_of_a_unit()
    {
        using var map = Map();
        var army = Send(map, 1000, 1000, 1000);
        map.World.Clock.Advance(100);
        map.Registry.Update(0);
        Send(map, 1000, 200, 200, speedUpRate: 150);
        map.Registry.Update(0);
        var state = MarchState(army);
        var ratios = new List<float>();

        while (state.speedState == CharGroupFSM_March.eSpeedState.up && ratios.Count < 1000)
        {
            ratios.Add(state.smoothLerpRatio);
            map.Registry.Update(0);
        }

        Assert.Equal([0.01f, 0.02f, 0.03f], ratios.Take(3).Select(r => MathF.Round(r, 4)));
        Assert.All(ratios.Zip(ratios.Skip(1)), p => Assert.Equal(0.01f, p.Second - p.First, 0.0001f));
        Assert.True(Vector3.Distance(army.GetCharGroup()!.MainPos, new Vector3(0, 0, 500) + Vector3.UnitY * army.GetCharGroup()!.MainPos.Y) < 0.2f);
        Assert.Equal(CharGroupFSM_March.eSpeedState.stable, state.speedState);
    }

    /// <summary>
    /// The corner route at a unit a second, sent again at the time given with new section times (or, offset, as a route
    /// that no longer passes where the march stands): each puts the time-based head 10 to 15 units from the shown one.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Changes => new()
    {
        // case, time of the change, new first and second section times, offset of the route sent
        { "sped up past the corner", 95, 90, 90, 0 },
        { "slowed back before the corner", 105, 110, 100, 0 },
        { "sped up on a route sent elsewhere", 95, 90, 90, 5 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_march_whose_speed_changes_goes_on_from_where_it_stands_and_then_keeps_to_its_new_times(string change, float at, float first, float second, float offset)
    {
        using var map = Map();
        var army = Send(map, 100, 100, 100);
        map.World.Clock.Advance(at);
        map.Registry.Update(0);
        var heads = new List<Vector3> { army.GetCharGroup()!.MainPos };
        var onTime = new List<bool>();
        Send(map, 100, first, second, speedUpRate: 150, offset);
        while (heads.Count < 10000)
        {
            map.World.Clock.Advance(0.06);
            map.Registry.Update(0);
            if (!army.IsMoving(out var head)) break;
            heads.Add(head);
            var timed = head;
            army.mPathData.CalcCurrentPositionByTime(ref timed, out _);
            onTime.Add(Vector3.DistanceSquared(timed, head) < 1e-6f);
        }

        var steps = heads.Zip(heads.Skip(1), Vector3.Distance).ToList();
        Assert.True(steps.Max() < 3, $"{change}: a step of {steps.Max():F2}");
        if (offset == 0)
            Assert.All(heads, h => Assert.True(MathF.Abs(h.X) < 1e-3f || MathF.Abs(h.Z - 100) < 1e-3f, $"{change}: {h} is off the way"));
        // Not placed by the new times at once, but once it has caught up, or waited, it keeps to them to the end.
        Assert.False(onTime[0], change);
        Assert.True(onTime[^1], change);
        Assert.True(onTime.SkipWhile(t => !t).All(t => t), change);
    }

    [Fact]
    public void A_slow_down_stands_until_the_time_based_head_has_passed_it()
    {
        using var map = Map();
        var army = Send(map, 100, 100, 100);
        map.World.Clock.Advance(50);
        map.Registry.Update(0);
        Send(map, 100, 200, 100, speedUpRate: 50);
        var shown = new List<float>();

        foreach (var step in new[] { 0, 10, 30, 10, 10 })
        {
            map.World.Clock.Advance(step);
            map.Registry.Update(0);
            shown.Add(MathF.Round(army.GetCharGroup()!.MainPos.Z, 3));
        }

        Assert.Equal([50, 50, 50, 50, 55], shown);
    }

    [Fact]
    public void A_change_of_less_than_the_smoothing_threshold_is_walked_exactly()
    {
        using var map = Map();
        var army = Send(map, 100, 100, 100);
        map.World.Clock.Advance(1);
        map.Registry.Update(0);
        // One unit in, 1 % slower: the squared distances to the segment's start differ by 0.02.
        Send(map, 100, 101, 100, speedUpRate: 120);
        map.Registry.Update(0);
        var state = MarchState(army).speedState;
        map.World.Clock.Advance(10);
        map.Registry.Update(0);

        Assert.Equal(CharGroupFSM_March.eSpeedState.stable, state);
        Assert.Equal(1100f / 101, army.GetCharGroup()!.MainPos.Z, 0.001f);
    }

    [Fact]
    public void An_ended_march_hands_its_group_back_empty_and_the_next_army_takes_it()
    {
        using var map = Map();
        var army = Send(map, 10, 5, 5);
        map.Registry.Update(0);
        var group = army.GetCharGroup()!;
        map.World.Clock.Advance(11);
        map.Registry.Update(0);

        var next = map.March(2, new Vector2(100, 100), new Vector2(200, 100), 100);
        map.Registry.Update(0);

        Assert.Null(map.Registry.GetArmyEntityByMarchId(MarchId));
        Assert.Same(group, next.GetCharGroup());
        Assert.True(next.IsMoving(out var pos) && pos.X == 100);
        Assert.Empty(map.Errors());
    }
}
