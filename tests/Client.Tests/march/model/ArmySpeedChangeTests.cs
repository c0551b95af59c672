using System.Numerics;
using Client.Tests.WorldMap.Core;
using MarchSystem;
using static Client.Tests.March.Model.MarchWorld;

namespace Client.Tests.March.Model;

/// <summary>
/// An army on the world map sent again with new section times from the same start, as the scripts do when its
/// speed changes: the shown head catches up with the time-based one, or waits for it, on the same segment.
/// </summary>
public sealed class ArmySpeedChangeTests
{
    const uint MarchId = 1;

    /// <summary>(0,0) to (0,length) to (length,length), with the two sections' times; the speed-up rate marks a speed change.</summary>
    static ArmyEntity Send(MapWorld map, float length, float firstTime, float secondTime, int speedUpRate = 0)
    {
        var army = map.Registry.GetArmyEntityByMarchId(MarchId) ?? map.Registry.CreateArmyEntity(1, MarchId)!;
        map.Registry.ResetArmyInfo(MarchId, false, speedUpRate);
        map.AddSoldiers(MarchId);
        map.Registry.SetMarchStartTime(MarchId, 0);
        map.Registry.AddMarchLineNode(MarchId, 0, 0, true, 0, 0);
        map.Registry.AddMarchLineNode(MarchId, 0, length, true, 0, 0);
        map.Registry.AddMarchLineNode(MarchId, length, length, false, 0, 0);
        map.Registry.AddMarchSection(MarchId, 0, 0, 0, length, firstTime);
        map.Registry.AddMarchSection(MarchId, 0, length, length, length, secondTime);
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

    [Fact]
    public void A_speed_up_chasing_a_running_head_keeps_its_fraction_at_about_a_half_and_ends_on_the_next_segment()
    {
        using var map = Map();
        var army = Send(map, 1000, 1000, 1000);
        map.World.Clock.Advance(100);
        map.Registry.Update(0);
        Send(map, 1000, 150, 150, speedUpRate: 150);
        map.Registry.Update(0);
        var state = MarchState(army);
        var ratios = new List<float>();

        while (state.speedState == CharGroupFSM_March.eSpeedState.up && ratios.Count < 1000)
        {
            ratios.Add(state.smoothLerpRatio);
            map.World.Clock.Advance(0.1);
            map.Registry.Update(0);
        }

        Assert.InRange(ratios.Max(), 0.505f, 0.515f);
        Assert.Equal(ratios.Max(), ratios[^1]);
        Assert.InRange(map.World.Clock.Now, 149.99, 150.2);
        Assert.True(army.GetCharGroup()!.MainPos.Z < 1000, "the shown head was still on the first segment when the smoothing ended");
        map.World.Clock.Advance(0.1);
        map.Registry.Update(0);
        Assert.True(army.GetCharGroup()!.MainPos.X > 0, "the next tick places the head on the second segment");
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
