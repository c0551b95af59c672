/*
 * Checks where soldiers stand: first in the SquareFormation layout, which turns a composition into
 * local positions, then in the CharGroupFormation_Queue, which places those ranks in the world. A
 * queue is given the head's position and the route node behind it, and finds each further rank by
 * going back along the route by that rank's offset. Every placement also fills a batch of
 * per-soldier changes that listeners draw from, so several tests read its dirty flags. Routes must
 * have had InitAfterDataSet called before a queue walks them.
 */
using System.Numerics;
using Engine;
using MarchSystem;
using static Client.Tests.March.Model.MarchWorld;

namespace Client.Tests.March.Model;

// The earlier layout of the same name lives outside any namespace and would be found first.
using SquareFormation = MarchSystem.SquareFormation;

public sealed class MarchFormationTests
{
    static CharGroupFormation_Queue Queue(CharGroup group) => (CharGroupFormation_Queue)group.Formation!;

    [Fact]
    public void Rows_become_ranks_their_half_depths_apart_with_soldier_ids_in_row_order()
    {
        using var world = new MarchWorld();
        // The last argument is the depth: 2 and 4 give half depths 1 and 2, so the two ranks stand
        // 3 apart.
        AddModel(2, 1, 2);
        AddModel(4, 1, 4);
        var composition = Composition((2, 3), (4, 2));
        var layout = new SquareFormation(composition, SquareFormation.eAnchorType.TeamHeadCenter);
        var group = world.Group((2, 3), (4, 2));

        // The layout counts backwards from the head as negative Z, while the queue's offsetFromTop
        // below holds the same distance as a positive number.
        Assert.Equal((0f, -3f, 3f), (layout.GetLocalPos(0, 0).Z, layout.GetLocalPos(1, 1).Z, layout.GetTeamLength()));
        Assert.Equal([0f, 3f], Queue(group).rowList.Select(r => r.offsetFromTop));
        Assert.Equal([[1, 2, 3], [4, 5]], Queue(group).rowList.Select(r => r.chars.Select(c => c.id).ToArray()));
        Assert.Equal([2, 2, 2, 4, 4], group.charList.Select(c => c.modelInfo!.modelId));
    }

    [Fact]
    public void A_rank_is_centred_its_soldiers_one_scaled_width_apart_and_rows_without_soldiers_are_skipped()
    {
        using var world = new MarchWorld();
        AddModel(3, 1, 2, scale: 1.5f);
        var layout = new SquareFormation(Composition((3, 4), (3, 0), (3, 1)), SquareFormation.eAnchorType.TeamHeadCenter);

        // Width 1 at scale 1.5 puts neighbours 1.5 apart; four soldiers span 4.5, so the first
        // stands at -2.25.
        Assert.Equal([-2.25f, -0.75f, 0.75f, 2.25f], Enumerable.Range(0, 4).Select(c => layout.GetLocalPos(0, c).X));
        Assert.Equal(2, layout.GetRowCount());
        // The third row of the composition has become layout row 1, because the empty one takes no
        // index. Depth 2 at scale 1.5 gives two half depths of 1.5, hence -3.
        Assert.Equal((1, 0f, -3f), (layout.GetColCount(1), layout.GetLocalPos(1, 0).X, layout.GetLocalPos(1, 0).Z));
    }

    [Fact]
    public void A_bottom_anchored_layout_takes_the_last_row_first_and_builds_forward()
    {
        using var world = new MarchWorld();
        AddModel(2, 1, 2);
        AddModel(4, 1, 4);
        var composition = Composition((2, 3), (4, 2));
        var made = new SquareFormation(composition, SquareFormation.eAnchorType.TeamBottomCenter);
        // A head-anchored layout computed again for the bottom anchor keeps that anchor.
        var recalculated = new SquareFormation(composition, SquareFormation.eAnchorType.TeamHeadCenter);
        recalculated.Calc(composition, SquareFormation.eAnchorType.TeamBottomCenter);

        foreach (var layout in new[] { made, recalculated })
        {
            // Row indices run from the rear here: row 0 is the composition's last row at Z 0, and
            // the row ahead of it lies at +3.
            Assert.Equal((4, 2, 0f), (layout.GetRowModelInfo(0)!.modelId, layout.GetColCount(0), layout.GetLocalPos(0, 0).Z));
            Assert.Equal((2, 3, 3f), (layout.GetRowModelInfo(1)!.modelId, layout.GetColCount(1), layout.GetLocalPos(1, 0).Z));
        }
    }

    [Fact]
    public void A_negative_row_is_refused_and_a_layout_without_lists_gives_zero_with_its_line()
    {
        using var world = new MarchWorld();
        AddModel(1, 1, 1);
        var data = Composition((1, -2), (1, 3));
        var layout = new SquareFormation(data, SquareFormation.eAnchorType.TeamHeadCenter);
        // After this the position and scale lists are gone, so the getters below must answer with
        // zero and an error instead of throwing.
        layout.Clear();

        // The refused row is neither stored nor subtracted: the total is 3, not 1.
        Assert.Equal((1, 3), (data.Rows.Count, data.TotalModelCount));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (layout.GetLocalPos(0, 0), layout.GetScale(0)));
        Assert.Equal([
            "[MarchArmyModelData.AddRow] negative modelCnt! modelId=1, modelCnt=-2",
            "[SquareFormation.GetLocalPos] mLocalPos is null!",
            "[SquareFormation.GetScale] mScale is null!",
        ], world.Errors());
    }

    /// <summary>A(0,0) to B(0,10) to C(10,10), or with a break after B and the way going on from C'(20,10) to D(30,10).</summary>
    static MarchLineNode[] Way(bool breakAfterB)
    {
        var path = new MarchPathData();
        MarchLineNode[] nodes = breakAfterB
            ? [Node(0, 0), Node(0, 10, false), Node(20, 10), Node(30, 10, false)]
            : [Node(0, 0), Node(0, 10), Node(10, 10, false)];
        foreach (var node in nodes) path.AddLineNode(node);
        path.InitAfterDataSet();
        // Callers need the nodes themselves, since UpdateMarchPosition is told which node the
        // head's segment starts at.
        return nodes;
    }

    [Fact]
    public void Ranks_behind_the_head_follow_its_segment_then_the_one_before_and_across_a_break_the_one_ending_there()
    {
        using var world = new MarchWorld();
        AddModel(2, 1, 2);
        AddModel(4, 1, 4);
        // Half depths 1, 1 and 2: ranks 0, 2 and 5 behind the head.
        var group = world.Group((2, 1), (2, 1), (4, 1));
        var queue = Queue(group);

        var corner = Way(breakAfterB: false);
        // The head is 1 past B. The rank 2 behind uses that 1 up and goes 1 back from B to (0,9);
        // the rank 5 behind goes 4 back to (0,6).
        queue.UpdateMarchPosition(P(1, 10), corner[1]);
        // Copied out at once, because the next update moves these same ranks.
        var atCorner = queue.rowList.Select(r => (r.worldPos, r.worldDir)).ToArray();
        var broken = Way(breakAfterB: true);
        // The head is 1 past C', and the 20 across the break count for nothing: the remaining
        // distance is measured back from B, so the rear ranks land where they did at the corner.
        queue.UpdateMarchPosition(P(21, 10), broken[2]);
        var acrossBreak = queue.rowList.Select(r => (r.worldPos, r.worldDir)).ToArray();

        Assert.Equal([(P(1, 10), Vector3.UnitX), (P(0, 9), Vector3.UnitZ), (P(0, 6), Vector3.UnitZ)], atCorner);
        Assert.Equal([(P(21, 10), Vector3.UnitX), (P(0, 9), Vector3.UnitZ), (P(0, 6), Vector3.UnitZ)], acrossBreak);
        // VicePos follows the last rank.
        Assert.Equal(P(0, 6), group.VicePos);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_break_right_after_the_first_node_leaves_the_back_ranks_where_they_were_with_its_line()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 1), (1, 1));
        var path = new MarchPathData();
        MarchLineNode[] nodes = [Node(0, 0, false), Node(20, 0), Node(30, 0, false)];
        foreach (var node in nodes) path.AddLineNode(node);
        path.InitAfterDataSet();

        // The second rank is 1 behind and only 0.5 of its way lies after the break. The rest would
        // need a segment ending at the first node, and there is none, so the rank stays at its
        // initial zero position.
        Queue(group).UpdateMarchPosition(P(20.5f, 0), nodes[1]);

        Assert.Equal([P(20.5f, 0), Vector3.Zero], Queue(group).rowList.Select(r => r.worldPos));
        Assert.Equal(["[MarchArmyAgent.UpdateRow] prevprevNode is null!"], world.Errors());
    }

    public static TheoryData<float, bool> FadeZones => new()
    {
        { 2, false },   // 2 past the fade-in node, which is nearer: inside its 3
        { 4, true },    // 4 past it
        { 5, true },    // halfway: the fade-out node decides, 5 before it
        { 8.5f, false }, // 1.5 before the fade-out node
    };

    [Theory]
    [MemberData(nameof(FadeZones))]
    public void A_rank_between_a_fade_in_and_a_fade_out_node_is_shown_by_the_nearer_ones_zone(float along, bool shown)
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 2));
        var path = new MarchPathData();
        // Both zones reach 3 along a way of 10, which leaves the stretch from 3 to 7 in which a
        // rank is shown.
        MarchLineNode[] nodes = [Node(0, 0, true, eArmyFadeEffect.FadeIn, 3), Node(0, 10, false, eArmyFadeEffect.FadeOut, 3)];
        foreach (var node in nodes) path.AddLineNode(node);
        path.InitAfterDataSet();
        var batch = Queue(group).evtParamsUpdateTransform;

        Queue(group).UpdateMarchPosition(P(0, along), nodes[0]);

        Assert.All(group.charList, c => Assert.Equal(shown, c.isVisible));
        // Visibility is marked dirty in this first placement even when the soldiers are shown.
        Assert.All(batch.updateList, i => Assert.Equal((true, shown), (i.visibleDirty, i.isVisible)));
    }

    [Fact]
    public void Rotations_are_reported_only_in_the_batch_in_which_a_rank_turns()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 2), (1, 2));
        var queue = Queue(group);
        var corner = Way(breakAfterB: false);
        var batches = new List<(int rotations, int positions)>();
        // Counts are taken after every placement, since the next one refills the batch.
        void Place(Vector3 head, MarchLineNode node)
        {
            queue.UpdateMarchPosition(head, node);
            var items = queue.evtParamsUpdateTransform.updateList;
            batches.Add((items.Count(i => i.quaDirty), items.Count(i => i.posDirty)));
        }

        Place(P(0, 5), corner[0]);
        Place(P(0, 6), corner[0]);
        // The head rank is 0.5 past the corner and turns, while the rank 1 behind is still 0.5
        // short of it. That one turns in the last placement, which explains two rotations in each
        // of the final batches.
        Place(P(0.5f, 10), corner[1]);
        Place(P(3, 10), corner[1]);

        Assert.Equal([(4, 4), (0, 4), (2, 4), (2, 4)], batches);
    }

    [Fact]
    public void A_full_picture_carries_every_soldier_and_the_states_animation_none_without_a_state()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 2), (1, 1));
        // The formation keeps reusing this one object, so the reference taken here shows each
        // later batch.
        var batch = Queue(group).evtParamsUpdateTransform;
        var animations = new List<string?>();

        // Asked before the first update, the full picture is delivered at the end of that update.
        // No state has been entered by then, so it names no animation.
        group.SetViewState(true);
        group.Update(0);
        animations.Add(batch.anim);
        group.ChangeState(CharGroupSM.CharGroupStateType_March, new MarchStateInitData { pathData = Walk(world.Now, 1, (0, 0), (0, 10)) });
        group.Update(0);
        // Asking again while already in view sends another full picture, this time at once.
        group.SetViewState(true);
        animations.Add(batch.anim);

        Assert.Equal([null, "run"], animations);
        Assert.True(batch.isInit);
        Assert.Equal([1, 2, 3], batch.updateList.Select(i => i.id));
        // GetItem looks up by soldier id, not by index: id 2 is the second entry.
        Assert.Same(batch.updateList[1], batch.GetItem(2));
        Assert.All(batch.updateList, i => Assert.True(i.visibleDirty && i.posDirty && i.quaDirty && i.modelId == 1));
    }

    [Fact]
    public void No_pose_holds_a_nan_standing_without_a_direction_or_marching_over_a_link_of_no_length()
    {
        using var world = new MarchWorld();
        var group = world.Group((1, 3), (1, 2));
        var queue = Queue(group);

        // Normalising a zero vector would give NaN; instead the group faces +Z, which is the
        // identity rotation checked below.
        queue.UpdatePosition(P(5, 5), Vector3.Zero);
        var standing = group.charList.Select(c => (c.worldPos, c.worldRotation)).ToArray();
        var path = new MarchPathData();
        // Three nodes on one spot make both links zero long, so neither has a direction of its own
        // to turn the ranks by.
        MarchLineNode[] nodes = [Node(0, 0), Node(0, 0), Node(0, 0, false)];
        foreach (var node in nodes) path.AddLineNode(node);
        path.InitAfterDataSet();
        queue.UpdateMarchPosition(P(0, 0), nodes[1]);

        Assert.Equal([P(4, 5), P(5, 5), P(6, 5), P(4.5f, 4), P(5.5f, 4)], standing.Select(s => s.worldPos));
        Assert.All(standing, s => Assert.Equal(Quaternion.Identity, s.worldRotation));
        // NaN survives addition, so one test of the sum covers all four components.
        Assert.All(group.charList, c => Assert.False(float.IsNaN(c.worldPos.X + c.worldPos.Z + c.worldRotation.W + c.worldRotation.Y)));
    }
}
