/*
 * Runs dungeon marches through Lua, the way scripts call the helper, and checks route, timing and
 * clean-up. March writes a script that opens with MarchBegin, adds path nodes, soldiers, times and
 * the line resource, then starts it all with MarchEnd and the function to call at the end. That
 * function raises the Lua global "ended", which the tests read back as Ended to see how often it
 * ran. Advancing the stage's clock moves the army and brings the end.
 */
using System.Numerics;
using Engine;
using MarchSystem;

namespace Client.Tests.March.Scenes;

/// <summary>The dungeon's march along a chain of levels, its route line and its end, and the army standing still.</summary>
public sealed class DungeonMarchTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the clock, scene and Lua globals start
    /// fresh.
    /// </summary>
    readonly SceneStage s = new();

    public void Dispose() => s.Dispose();

    /// <summary>The helper as a script global "helper", and "ended" counting the calls of the function "onEnd".</summary>
    DungeonRenderHelper Scripted(params (int id, float x, float z)[] levels)
    {
        var helper = s.Dungeon(levels);
        s.Lua.SetGlobal("helper", helper);
        s.Lua.DoString("ended = 0; function onEnd() ended = ended + 1 end");
        return helper;
    }

    void March(float start, float end, params int[] levels)
    {
        // The flag is 1 for the first node, 2 for the last and 0 between: levels 1, 2, 3 give
        // AddPath(1, 1), AddPath(2, 0), AddPath(3, 2). A single level gets 1 and has no last node.
        var path = string.Join("\n", levels.Select((l, i) => $"helper:AddPath({l}, {(i == 0 ? 1 : i == levels.Length - 1 ? 2 : 0)})"));
        s.Lua.DoString($"""
            helper:MarchBegin()
            {path}
            helper:AddArmyModelRow({SceneStage.Soldier}, 2, 1)
            helper:SetMarchTime({start}, {end})
            helper:SetMarchLineRes('line.prefab')
            helper:MarchEnd(onEnd)
            """);
    }

    int Ended => s.Lua.GetGlobal<int>("ended");

    [Fact]
    public void Sections_share_the_march_time_by_squared_lengths_on_the_floor_and_the_end_lets_go_of_view_and_line()
    {
        var helper = Scripted((1, 0, 0), (2, 1, 0), (3, 3, 0));
        var now = s.Now;
        March(now, now + 10, 1, 2, 3);

        var path = helper.PathData;
        // Lengths 1 and 2 have squares 1 and 4, so of 10 seconds the first section gets 10 * 1/5 =
        // 2 and the second 10 * 4/5 = 8.
        Assert.Equal([2f, 8f], path.sections.Select(x => MathF.Round(x.costTime, 4)));
        var nodes = new List<MarchLineNode>();
        for (var n = path.head; n != null; n = n.next) nodes.Add(n);
        Assert.Equal([new Vector3(0, 10.05f, 0), new Vector3(1, 10.05f, 0), new Vector3(3, 10.05f, 0)], nodes.Select(n => n.pos));
        Assert.Equal([eArmyFadeEffect.FadeIn, eArmyFadeEffect.None, eArmyFadeEffect.FadeOut], nodes.Select(n => n.fadeEffect));
        Assert.All(nodes, n => Assert.Equal(0.5f, n.fadeDistance));
        Assert.Equal(now, path.marchStartGameTime);

        s.Frames();
        var line = Assert.Single(helper.MarchLine!.LineRenderers);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(3, 10.05f, 0), line.GetPosition(2));
        Assert.Equal(2, helper.GetArmyObject()!.Transform.ChildCount);

        // Stops just short of the 10 second end, so the next second must cross it.
        s.Run(9.5);
        Assert.Equal(0, Ended);
        s.Run(1);
        Assert.Equal(1, Ended);
        Assert.Null(helper.GetArmyObject());
        Assert.Null(helper.MarchLine);
        Assert.NotNull(helper.ArmyControl);
        // More time after the end must not call the function again.
        s.Run(1);
        Assert.Equal(1, Ended);
        Assert.Empty(s.Errors());
    }

    /// <summary>
    /// The last value is the text expected in the one error; empty means the march is refused
    /// silently for its times. Two nodes at one point give a squared length of 0, which leaves no
    /// proportion to share the time by.
    /// </summary>
    public static TheoryData<string, int[], string> Unwalkable => new()
    {
        { "past its end time", [1, 2], "" },
        { "one node", [1], "1 path nodes" },
        { "all nodes at one point", [1, 1], "2 path nodes, squared length 0" },
    };

    [Theory]
    [MemberData(nameof(Unwalkable))]
    public void A_march_with_no_way_to_walk_calls_its_function_at_once_and_builds_nothing(string what, int[] levels, string error)
    {
        var helper = Scripted((1, 0, 0), (2, 4, 0));
        var now = s.Now;
        // An empty error text selects the row whose end time has already gone by; the others get
        // valid times, so just their nodes are at fault.
        if (error.Length == 0) March(now - 10, now - 1, levels);
        else March(now, now + 5, levels);

        // No frame has run yet, so the call happened inside MarchEnd.
        Assert.Equal(1, Ended);
        Assert.True(helper.MarchLine == null && helper.ArmyControl == null, what);
        s.Run(1);
        Assert.Equal(1, Ended);
        if (error.Length == 0) Assert.Empty(s.Errors());
        else Assert.Contains(error, Assert.Single(s.Errors()));
    }

    [Fact]
    public void An_end_function_that_stands_an_idle_army_keeps_it_facing_its_direction()
    {
        var helper = Scripted((1, 0, 0), (2, 4, 0));
        // The idle army is built from within the march's own end call, so the clean-up of the
        // march must not take the new army with it.
        s.Lua.DoString($$"""
            function onEnd()
              ended = ended + 1
              helper:CreatIdleArmyBegin()
              helper:AddArmyModelRow({{SceneStage.Soldier}}, 3, 1)
              helper:CreateIdleArmyEnd(Vector3.New(4, 10.05, 0), Vector3.New(1, 0, 0))
            end
            """);
        var now = s.Now;
        March(now, now + 2, 1, 2);
        s.Run(3);

        Assert.Equal(1, Ended);
        var army = helper.GetArmyObject()!;
        // Counts active soldiers, so the 3 of the new row are told apart from the march's 2.
        var soldiers = army.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(3, soldiers.Count);
        // A dot product above 0.99 allows about 8 degrees of error.
        Assert.All(soldiers, o => Assert.True(Vector3.Dot(o.Transform.Forward, Vector3.UnitX) > 0.99f, $"faces +x: {o.Transform.Forward}"));
        Assert.Null(helper.MarchLine);
        Assert.Empty(s.Errors());
    }

    [Fact]
    public void A_second_march_before_the_first_ends_replaces_its_line_and_lets_go_of_its_function_uncalled()
    {
        var helper = Scripted((1, 0, 0), (2, 4, 0), (3, 8, 0));
        var lua = s.Lua;
        var now = s.Now;
        March(now, now + 5, 1, 2);
        s.Frames();
        var firstLine = helper.MarchLine!.MainObject!;
        // Counted while the first march's function is held; this is the baseline for the last
        // check.
        var handles = lua.HandleCount;
        // The first march keeps the function it was given, which adds 1, while the second gets
        // this one adding 10. A total of 10 therefore shows that only the second ran.
        lua.DoString("function onEnd() ended = ended + 10 end");
        March(now, now + 3, 2, 3);
        s.Frames(1);
        Assert.False(firstLine, "the first line is destroyed");
        Assert.True(helper.MarchLine!.MainObject, "the second line is drawn");
        s.Run(3.5);

        Assert.Equal(10, Ended);
        // The second march swaps one held function for another, and its end releases that one too,
        // leaving one fewer than the baseline.
        Assert.Equal(handles - 1, lua.HandleCount);
    }
}
