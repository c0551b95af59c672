/*
 * Builds quad trees of strings over whole-number x and z ranges and checks the grid they make, the
 * extents they refuse and how bounds count in Insert and SearchRange. BuildTree has to succeed
 * before anything is inserted or searched.
 */
namespace Client.Tests.WorldMap.Tools;

public sealed class GenericQuadTreeTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Depth first: a leaf yields itself, any other node the leaves of its children in child order.
    /// </summary>
    static IEnumerable<QuadTreeNode<string>> Leaves(QuadTreeNode<string> node) =>
        node.IsLeaf() ? [node] : node.childs!.SelectMany(Leaves);

    [Fact]
    public void The_root_widens_to_a_power_of_two_of_the_leaf_size()
    {
        var tree = new QuadTree<string>();
        Assert.True(tree.BuildTree(0, 0, 100, 100, 10, 10));
        var root = tree.RootNode!;
        // The leaf size 10 doubles until it covers 100: 20, 40, 80, 160. That gives 16 by 16
        // leaves, 256 in all.
        Assert.Equal((0, 0, 160, 160), (root.minX, root.minZ, root.maxX, root.maxZ));
        var leaves = Leaves(root).ToList();
        Assert.Equal(256, leaves.Count);
        Assert.All(leaves, l => Assert.Equal((10, 10), (l.maxX - l.minX, l.maxZ - l.minZ)));
        // The children go in the order low-left, low-right, up-right, up-left.
        Assert.Equal([(0, 0), (80, 0), (80, 80), (0, 80)], root.childs!.Select(c => (c.minX, c.minZ)));
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void An_odd_extent_is_refused()
    {
        Assert.False(new QuadTree<string>().BuildTree(0, 0, 5, 4, 1, 1));
        Assert.Contains("[QuadTree.BuildTree] width must be divided by 2！", world.Errors());
    }

    [Fact]
    public void Upper_bounds_are_outside_and_a_touching_range_finds_the_leaf()
    {
        var tree = new QuadTree<string>();
        tree.BuildTree(0, 0, 100, 100, 10, 10);
        Assert.False(tree.Insert("edge", 160, 5));
        Assert.False(tree.Insert("below", 5, -1));
        Assert.True(tree.Insert("a", 15, 15));
        Assert.True(tree.Insert("b", 19, 11));
        Assert.True(tree.Insert("far", 155, 155));

        var list = new List<string>();
        tree.SearchRange(20, 20, 30, 30, ref list);
        // The range starts at 20, where the leaf from 10 to 20 ends. Touching is enough, and the
        // leaf's items come back unfiltered, though both lie outside the range.
        Assert.Equal(["a", "b"], list);
        list.Clear();
        tree.SearchRange(0, 0, 9, 9, ref list);
        Assert.Empty(list);

        var set = new HashSet<string>();
        tree.SearchRange(0, 0, 20, 20, ref set);
        // A range of no size still finds its leaf; the set absorbs the items found twice.
        tree.SearchRange(15, 15, 15, 15, ref set);
        Assert.Equal(["a", "b"], set.Order());
    }
}
