/*
 * Covers MarchPathData, which holds a route in two forms: nodes, which give its shape, breaks and
 * fades, and sections, which give its timing. CalcCurrentPositionByTime picks the section for the
 * current time, interpolates along it, and then looks for the node the head has behind it.
 * InitAfterDataSet has to run after the nodes and sections are added; it sets link directions and
 * drops fades that cannot work. The remaining tests cover the clock that scripts read, and
 * WayLineInfo, the polylines taken from a route and their meeting with a rectangle.
 */
using System.Numerics;
using Engine;
using GameFramework;
using MarchSystem;
using static Client.Tests.March.Model.MarchWorld;

namespace Client.Tests.March.Model;

public sealed class MarchRouteTests
{
    /// <summary>A(0,0) to B(0,10) in 10 s, then to C(10,10) in 5 s.</summary>
    static MarchPathData ThreeNodes()
    {
        var path = new MarchPathData();
        path.AddLineNode(Node(0, 0));
        path.AddLineNode(Node(0, 10));
        path.AddLineNode(Node(10, 10, false));
        // Sections are matched to nodes by where they end: this one ends at B, so the head node
        // during it is A, the node before.
        path.AddSection(P(0, 0), P(0, 10), 10);
        path.AddSection(P(0, 10), P(10, 10), 5);
        path.InitAfterDataSet();
        return path;
    }

    /// <summary>Two nodes, but the sections end at (0,4), which is no node, and then at B.</summary>
    static MarchPathData TwoNodesSplitSections()
    {
        var path = new MarchPathData();
        path.AddLineNode(Node(0, 0));
        path.AddLineNode(Node(0, 10, false));
        // No node lies at (0,4), yet with only two nodes the head node can only be the first, so
        // the match by section end is not needed.
        path.AddSection(P(0, 0), P(0, 4), 4);
        path.AddSection(P(0, 4), P(0, 10), 6);
        path.InitAfterDataSet();
        return path;
    }

    /// <summary>Three nodes with the first section ending at (0,4), where no node is.</summary>
    static MarchPathData SectionEndOffTheNodes()
    {
        var path = new MarchPathData();
        path.AddLineNode(Node(0, 0));
        path.AddLineNode(Node(0, 10));
        path.AddLineNode(Node(10, 10, false));
        path.AddSection(P(0, 0), P(0, 4), 4);
        // At 6 s this section has run 2 of its 5 s, so the head is 0.4 of the way from (0,4) to
        // (10,10), at (4, 6.4). It ends at the last node, which makes B the head node again.
        path.AddSection(P(0, 4), P(10, 10), 5);
        path.InitAfterDataSet();
        return path;
    }

    /// <summary>
    /// Each case gives the seconds since the start, the expected head, the expected head node or
    /// null, and whether the march is still under way. A null node does not mean the march is over:
    /// the section ending off the nodes still returns true.
    /// </summary>
    public static TheoryData<string, Func<MarchPathData>, float, Vector3, Vector3?, bool> Heads => new()
    {
        { "a start 5 s ahead holds the head at the first section's start", ThreeNodes, -5, P(0, 0), P(0, 0), true },
        { "inside the first section", ThreeNodes, 4, P(0, 4), P(0, 0), true },
        { "at the first section's exact end: the second section", ThreeNodes, 10, P(0, 10), P(0, 10), true },
        { "inside the second section", ThreeNodes, 12.5f, P(5, 10), P(0, 10), true },
        { "the march time over: the last end", ThreeNodes, 15, P(10, 10), null, false },
        { "two nodes: the first node, whatever the section", TwoNodesSplitSections, 2, P(0, 2), P(0, 0), true },
        { "two nodes, second section", TwoNodesSplitSections, 7, P(0, 7), P(0, 0), true },
        { "a section ending at no node has no head node", SectionEndOffTheNodes, 2, P(0, 2), null, true },
        { "the next section's end node is found again", SectionEndOffTheNodes, 6, P(4, 6.4f), P(0, 10), true },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void The_head_lies_on_the_section_its_time_falls_in(string when, Func<MarchPathData> route, float elapsed, Vector3 pos, Vector3? nodePos, bool marching)
    {
        using var world = new MarchWorld();
        var path = route();
        // A negative elapsed time puts the start in the future, as for a march that has yet to set
        // out.
        path.marchStartGameTime = world.Now - elapsed;
        // Starting from an invalid position proves that the call wrote the head itself.
        var head = ConstDefine.InvalidPosition;

        var result = path.CalcCurrentPositionByTime(ref head, out var node);

        Assert.True(Vector3.Distance(pos, head) < 1e-4f, $"{when}: head at {head}");
        Assert.Equal(nodePos, node?.pos);
        Assert.Equal(marching, result);
    }

    [Fact]
    public void Scripts_read_the_real_time_since_start_up_that_routes_are_timed_on_and_cannot_set_it()
    {
        using var world = new MarchWorld();
        world.Advance(12.5);
        using var lua = new Lua.LuaState();
        Client.ScriptBindings.Register(lua);

        // The script returns the time by both names, then whether the assignment succeeded, then a
        // name with different capitals, which must be nil.
        var results = lua.DoString("""
            local ok = pcall(function() Time.realtimeSinceStartup = 1 end)
            return Time.realtimeSinceStartup, Engine.Time.realtimeSinceStartup, ok, Time.RealTimeSinceStartup
            """);

        // Script numbers arrive as floats and are widened, because a boxed float never equals a
        // boxed double.
        Assert.Equal([12.5, 12.5, false, null], results.Select(r => r is float f ? (double)f : r));
    }

    [Fact]
    public void A_route_without_sections_is_over_at_once_and_leaves_the_head_where_it_was()
    {
        using var world = new MarchWorld();
        var path = new MarchPathData();
        path.AddLineNode(Node(0, 0));
        path.InitAfterDataSet();
        var head = P(3, 4);

        // A route that has run out puts the head on its last end; with no section there is no end
        // to take, so the ref argument stays as it was.
        Assert.False(path.CalcCurrentPositionByTime(ref head, out _));
        Assert.Equal(P(3, 4), head);
    }

    /// <summary>
    /// A fade-in needs a continuous link leaving its node and a fade-out one arriving at it. A
    /// fade-in link must also have a ground direction, which one going straight up lacks. The
    /// property builds new nodes at each read, so nodes changed by one run are not handed to the
    /// next.
    /// </summary>
    public static TheoryData<string, MarchLineNode[], string> BadFades => new()
    {
        { "fade-in on the last node", [Node(0, 0), Node(0, 10, false, eArmyFadeEffect.FadeIn)], "[MarchPathData.InitAfterDataSet] node.next is null or break but it has FadeIn Effect!!" },
        { "fade-in before a break", [Node(0, 0, false, eArmyFadeEffect.FadeIn), Node(0, 10, false)], "[MarchPathData.InitAfterDataSet] node.next is null or break but it has FadeIn Effect!!" },
        { "fade-out on the first node", [Node(0, 0, true, eArmyFadeEffect.FadeOut), Node(0, 10, false)], "[MarchPathData.InitAfterDataSet] node.prev is null or break but it has FadeOut Effect!!" },
        { "fade-out after a break", [Node(0, 0, false), Node(0, 10, false, eArmyFadeEffect.FadeOut)], "[MarchPathData.InitAfterDataSet] node.prev is null or break but it has FadeOut Effect!!" },
        { "fade-in on a link straight up", [new MarchLineNode(P(0, 0), true, eArmyFadeEffect.FadeIn, 1), new MarchLineNode(new Vector3(0, 5, 0), false, eArmyFadeEffect.None, 0)], "[MarchPathData.InitAfterDataSet] node at <0, 0, 0> has FadeIn Effect but its way has no ground direction!!" },
    };

    [Theory]
    [MemberData(nameof(BadFades))]
    public void A_fade_without_the_way_it_needs_is_dropped_with_its_line(string when, MarchLineNode[] nodes, string error)
    {
        using var world = new MarchWorld();
        var path = new MarchPathData();
        foreach (var node in nodes) path.AddLineNode(node);
        path.InitAfterDataSet();

        // Exactly one error is allowed, so a bad fade may not be reported twice or set off another
        // complaint.
        Assert.True(world.Errors().SequenceEqual([error]), $"{when}: {string.Join(" / ", world.Errors())}");
        // The effect is cleared on the node objects passed in, not on copies.
        Assert.All(nodes, n => Assert.Equal(eArmyFadeEffect.None, n.fadeEffect));
    }

    [Fact]
    public void A_link_of_no_length_keeps_the_previous_links_direction_and_a_first_one_faces_plus_z()
    {
        var path = new MarchPathData();
        // The only link with a length goes by (3,4), which is 5 long and gives (0.6, 0.8). The
        // link before it has nothing to inherit and takes +Z, the two after it inherit, and the
        // last node has no link and keeps zero.
        MarchLineNode[] nodes = [Node(5, 5), Node(5, 5), Node(8, 9), Node(8, 9), Node(8, 9, false)];
        foreach (var node in nodes) path.AddLineNode(node);
        path.InitAfterDataSet();

        Assert.Equal([Vector3.UnitZ, new Vector3(0.6f, 0, 0.8f), new Vector3(0.6f, 0, 0.8f), new Vector3(0.6f, 0, 0.8f), Vector3.Zero], nodes.Select(n => n.dirToNext));
    }

    [Fact]
    public void Drawn_polylines_follow_continuous_links_and_a_break_starts_a_new_one()
    {
        var a = P(0, 0);
        var b = P(0, 10);
        var c = P(20, 10);
        var d = P(20, 30);
        List<List<Vector3>> Lines(bool breakAtB)
        {
            var path = new MarchPathData();
            path.AddLineNode(new MarchLineNode(a, true, eArmyFadeEffect.None, 0));
            // Only B's flag differs between the two runs. When it is false the stretch from B to C
            // is not drawn, although the nodes remain neighbours in the route.
            path.AddLineNode(new MarchLineNode(b, !breakAtB, eArmyFadeEffect.None, 0));
            path.AddLineNode(new MarchLineNode(c, true, eArmyFadeEffect.None, 0));
            path.AddLineNode(new MarchLineNode(d, false, eArmyFadeEffect.None, 0));
            var lines = new WayLineInfo();
            path.LoadLines(ref lines);
            return lines.mLines;
        }

        Assert.Equal([[a, b], [c, d]], Lines(breakAtB: true));
        Assert.Equal([[a, b, c, d]], Lines(breakAtB: false));
    }

    [Fact]
    public void The_nearest_node_is_searched_from_the_start_given_and_a_tie_keeps_the_earlier()
    {
        var path = Walk(0, 1, (0, 0), (0, 10), (0, 20), (0, 30));
        var second = path.head!.next!;

        // The point is equally far from the first two nodes, the square root of 26, so the earlier
        // one wins.
        Assert.Equal(P(0, 0), path.GetNearestLineNode(P(1, 5), null)!.pos);
        // The first node is only 3 away but lies before the given start, so the second wins at 13.
        Assert.Equal(P(0, 10), path.GetNearestLineNode(P(0, -3), second)!.pos);
        Assert.Null(new MarchPathData().GetNearestLineNode(P(0, 0), null));
    }

    /// <summary>
    /// Each array of n points adds n - 1 segments.
    /// </summary>
    static WayLineInfo Way(params Vector3[][] lines)
    {
        var way = new WayLineInfo();
        foreach (var line in lines)
            for (var i = 1; i < line.Length; i++) way.AddLine(line[i - 1], line[i]);
        return way;
    }

    /// <summary>
    /// In the last case the first segment keeps x + z at -1 and so slips past the corner at (0,0),
    /// though its bounds overlap the rectangle. Overlapping bounds alone must not count as a
    /// meeting.
    /// </summary>
    public static TheoryData<string, WayLineInfo, bool> Crossings => new()
    {
        { "no polyline", Way(), false },
        { "a point inside", Way([P(-5, -5), P(2, 2)]), true },
        { "a point on the rectangle's minimum edge", Way([P(0, 5), P(-5, 5)]), true },
        { "a segment crossing a rectangle that holds no point", Way([P(-5, 5), P(15, 5)]), true },
        { "bounds that miss the rectangle", Way([P(20, 20), P(30, 40)]), false },
        { "bounds that overlap it, segments that pass by", Way([P(-5, 4), P(4, -5)], [P(12, 14), P(20, 30)]), false },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_way_meets_a_ground_rectangle_by_a_point_or_a_crossing_segment(string when, WayLineInfo way, bool meets)
    {
        Assert.True(meets == way.IsIntersectsRect(new Rect(0, 0, 10, 10)), when);
    }
}
