/*
 * Checks the quadtree that holds map entities by position: its size and depth, the leaf an entity
 * lands in, searches, moves, refusals and clearing. The helpers build a tree from the origin and
 * bare entities that carry only a position or rectangle, so no registry or running map is needed.
 * InsertEntity links both ways, storing the leaf in the entity's SceneNode and the entity in the
 * leaf's mEntitySet. Tests that expect log lines, or none, open a LogCapture before they touch the
 * tree.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.WorldMap.Core;

public sealed class QuadTreeTests
{
    static BigMapQTree Tree(float width, float depth)
    {
        var tree = new BigMapQTree();
        tree.Init(new Rect(0, 0, width, depth));
        return tree;
    }

    static BuildingsEntity Building(float x, float z) => new() { mPos = new Vector3(x, 10, z) };

    static TerrainEntity Terrain(Rect rect) => new() { mRect = rect, mPos = new Vector3(rect.Center.X, 10, rect.Center.Y) };

    /// <summary>
    /// The extra check accepts everything and the default mask has all bits set, so only the
    /// rectangle, or a mask passed in, limits the result.
    /// </summary>
    static BigMapQTreeSearchCondition All(Rect rect, uint mask = uint.MaxValue) => new() { rectRange = rect, mask = mask, additionCheck = _ => true };

    static HashSet<BigMapEntity> Search(BigMapQTree tree, BigMapQTreeSearchCondition condition)
    {
        var found = new HashSet<BigMapEntity>();
        tree.Search(condition, found);
        return found;
    }

    /// <summary>
    /// Each row gives width, depth, root side and number of levels, the root included. For 1200 the
    /// side doubles from 80 to 1280 in four steps, which makes five levels; 81 just passes 80 and
    /// needs 160; 30 still gets a single node of 80.
    /// </summary>
    [Theory]
    [InlineData(80, 80, 80, 1)]
    [InlineData(81, 81, 160, 2)]
    [InlineData(1200, 1200, 1280, 5)]
    [InlineData(1200, 2400, 2560, 6)]
    [InlineData(30, 30, 80, 1)]
    public void The_root_is_80_times_a_power_of_two_covering_the_larger_side_and_leaves_are_80_wide(float width, float depth, float root, int depthLevels)
    {
        using var log = new LogCapture();
        var tree = Tree(width, depth);

        Assert.Equal(new Rect(0, 0, root, root), tree.Root!.mWorldRect);
        var leaf = tree.Root;
        while (!leaf.IsLeaf) leaf = leaf.mChildNodes![0];
        Assert.Equal(80, leaf.mWorldRect.Width);
        Assert.Contains("BigMapQTree Init Success! Depth=" + depthLevels, log.Lines.Select(l => l.message));
    }

    [Fact]
    public void A_world_twice_as_deep_as_wide_keeps_its_far_entities()
    {
        using var log = new LogCapture();
        var tree = Tree(1200, 2400);
        // Z = 2300 lies beyond 1280, the root that the width alone would give, so the root must
        // follow the depth.
        var far = Building(600, 2300);
        tree.InsertEntity(far);

        Assert.NotNull(far.SceneNode);
        Assert.Contains(far, Search(tree, All(new Rect(590, 2290, 20, 20))));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Children_split_in_order_and_an_entity_on_a_shared_edge_goes_to_the_first_that_contains_it()
    {
        var tree = Tree(160, 160);
        var children = tree.Root!.mChildNodes!;
        // The order goes round the square: low corner, then +X, then +X and +Z, then +Z. It
        // decides which child is asked first about a shared edge.
        Assert.Equal([new Rect(0, 0, 80, 80), new Rect(80, 0, 80, 80), new Rect(80, 80, 80, 80), new Rect(0, 80, 80, 80)], children.Select(c => c.mWorldRect));

        var onEdge = Building(80, 40);
        // Its centre is (80, 40), the very point where the building stands, yet the two end up in
        // different leaves.
        var terrainOnEdge = Terrain(new Rect(40, 0, 80, 80));
        tree.InsertEntity(onEdge);
        tree.InsertEntity(terrainOnEdge);

        Assert.Same(children[0], onEdge.SceneNode);
        // The tile is placed by its centre with the half-open test, so the child whose minimum lies on the edge takes it.
        Assert.Same(children[1], terrainOnEdge.SceneNode);
    }

    [Fact]
    public void Two_tiles_centred_in_one_leaf_both_stay_and_the_second_is_logged()
    {
        using var log = new LogCapture();
        var tree = Tree(160, 160);
        var a = Terrain(new Rect(0, 0, 80, 80));
        // Its centre (30, 30) falls into the same leaf as a's centre (40, 40).
        var b = Terrain(new Rect(10, 10, 40, 40));
        tree.InsertEntity(a);
        tree.InsertEntity(b);

        Assert.Same(a.SceneNode, b.SceneNode);
        Assert.Equal(2, a.SceneNode!.mEntitySet!.Count);
        // The count includes the tile just added. This is a warning and not an error, since both
        // tiles are kept.
        var line = Assert.Single(log.Lines, l => l.message.StartsWith("Terrain Alloc To Same Node: Count=2, curNodeRect="));
        Assert.Equal(LogType.Warning, line.type);
    }

    [Fact]
    public void Searches_keep_to_the_mask_and_do_not_enter_a_node_they_only_touch()
    {
        var tree = Tree(160, 160);
        var building = Building(10, 10);
        var npc = new NPCEntity { mPos = new Vector3(12, 10, 12) };
        // This kind is placed by mWorldPos, while buildings and NPCs use mPos.
        var point = new TranspointEntity { mWorldPos = new Vector3(90, 10, 10) };
        foreach (var e in new BigMapEntity[] { building, npc, point }) tree.InsertEntity(e);

        Assert.Equal([building], Search(tree, All(new Rect(0, 0, 160, 160), BigMapEntity.Mask_Buildings)));
        Assert.Equal(new HashSet<BigMapEntity> { building, npc, point }, Search(tree, All(new Rect(0, 0, 160, 160))));
        // Ends exactly on x = 80: the leaf on the right holds the point at x = 90 but is never entered.
        var touching = new Rect(0, 0, 80, 80);
        Assert.DoesNotContain(point, Search(tree, All(touching)));
        // A condition with neither a mask nor an extra check finds nothing, even over occupied
        // ground.
        Assert.Empty(Search(tree, new BigMapQTreeSearchCondition { rectRange = touching }));
    }

    [Fact]
    public void Inserting_a_placed_entity_moves_it_to_its_new_leaf()
    {
        var tree = Tree(160, 160);
        var building = Building(10, 10);
        tree.InsertEntity(building);
        var first = building.SceneNode!;
        building.mPos = new Vector3(150, 10, 150);
        // A second insert must also take the entity out of its old leaf, otherwise searches would
        // find it at both places.
        tree.InsertEntity(building);

        Assert.NotSame(first, building.SceneNode);
        Assert.DoesNotContain(building, first.mEntitySet!);
        Assert.Contains(building, building.SceneNode!.mEntitySet!);
    }

    [Fact]
    public void Scenery_armies_and_lines_stay_out_silently_while_outside_the_root_or_before_init_is_logged()
    {
        using var log = new LogCapture();
        var uninitialised = new BigMapQTree();
        uninitialised.InsertEntity(Building(1, 1));
        var tree = Tree(160, 160);
        // These three kinds are turned away without a line; the exact error list below would show
        // one.
        tree.InsertEntity(new StaticObjEntity { mPos = new Vector3(1, 10, 1) });
        tree.InsertEntity(new ArmyEntity());
        tree.InsertEntity(new MarchLineEntity());
        tree.InsertEntity(Building(170, 1));
        // The tile's rectangle starts on the root's edge at 160 and its centre is at x = 200,
        // which is the position in the logged line.
        tree.InsertEntity(Terrain(new Rect(160, 0, 80, 80)));

        Assert.Equal(
            ["[BigMapQTree.InsertEntity] tree not init!", "[BigMapQTree]InsertEntity Failed! entityType=Buildings",
             "[BigMapQTree]InsertEntity Failed! entityType=Terrain, CurPos=<200, 10, 40>"],
            log.Errors);
    }

    [Fact]
    public void Clear_empties_every_leaf_and_later_inserts_are_refused_until_init()
    {
        using var log = new LogCapture();
        var tree = Tree(160, 160);
        var building = Building(10, 10);
        tree.InsertEntity(building);
        // Kept in a variable because Root is null after Clear and the leaf could no longer be
        // reached from the tree.
        var leaf = building.SceneNode!;
        tree.Clear();

        Assert.Null(tree.Root);
        Assert.Empty(leaf.mEntitySet!);
        // Searching a cleared tree gives an empty result and logs no error: the only error
        // expected below is the refused insert's.
        Assert.Empty(Search(tree, All(new Rect(0, 0, 160, 160))));
        tree.InsertEntity(building);
        Assert.Equal(["[BigMapQTree.InsertEntity] tree not init!"], log.Errors);
    }
}
