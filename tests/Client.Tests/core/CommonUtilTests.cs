/*
 * Pins down how CommonUtil treats odd input in its version parsing and comparison, drag threshold,
 * sorting, list grouping and layer setting. xUnit builds a new instance for each test case, so
 * each one starts with its own ClientWorld and an empty log. Several helpers answer bad input with
 * a fallback result plus a logged error instead of an exception, so those tests check the return
 * value and world.Errors() together.
 */
using Engine;

namespace Client.Tests;

public sealed class CommonUtilTests : IDisposable
{
    readonly ClientWorld world = new();

    /// <summary>
    /// The screen size is static and would outlive a threshold test, so it is put back before the
    /// world goes.
    /// </summary>
    public void Dispose()
    {
        (Screen.Width, Screen.Height) = (1280, 720);
        world.Dispose();
    }

    /// <summary>
    /// A text with too few or too many pieces is rejected whole: "1.2" and "1.2.3.4.5" give all
    /// zeros. Three pieces are enough for four parts, the last staying 0. A piece that is empty,
    /// not a number or too big for an int spoils only its own place, so "2.99999999999.1" gives 2,
    /// 0, 1, 0.
    /// </summary>
    [Theory]
    [InlineData("1.0.08", 4, new[] { 1, 0, 8, 0 })]
    [InlineData("1.2.3.4", 4, new[] { 1, 2, 3, 4 })]
    [InlineData("1.2.3.4", 3, new[] { 1, 2, 3 })]
    [InlineData("1.2", 4, new[] { 0, 0, 0, 0 })]
    [InlineData("1.2.3.4.5", 4, new[] { 0, 0, 0, 0 })]
    [InlineData("", 4, new[] { 0, 0, 0, 0 })]
    [InlineData(null, 3, new[] { 0, 0, 0 })]
    [InlineData("1.x.3", 4, new[] { 1, 0, 3, 0 })]
    [InlineData("1..3", 4, new[] { 1, 0, 3, 0 })]
    [InlineData("2.99999999999.1", 4, new[] { 2, 0, 1, 0 })]
    public void Version_texts_from_outside_never_throw_or_overrun_the_code(string? text, int parts, int[] expected)
    {
        Assert.Equal(expected, CommonUtil.GetVersionCode(text, parts));
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void An_unsupported_part_count_is_reported_and_gives_four_entries()
    {
        // Five parts falls back to four, so "1.0.8" gains a trailing 0.
        Assert.Equal([1, 0, 8, 0], CommonUtil.GetVersionCode("1.0.8", 5));
        Assert.Equal(["[GetVersionCode] Not Support versionPartCount=5"], world.Errors());
    }

    [Theory]
    [InlineData("1.1.0.0", "1.0.9.9", 4, true, true, false)]
    [InlineData("1.0.9.9", "1.1.0.0", 4, false, false, false)]
    [InlineData("1.0.0.5", "1.0.0.5", 4, true, false, true)]
    [InlineData("1.0.0.1", "1.0.0.9", 3, true, false, true)]
    [InlineData("1.2", "0.0.0.0", 4, true, false, true)]
    [InlineData("1.x.2", "1.0.2", 4, true, false, true)]
    public void Versions_compare_over_the_asked_number_of_parts(string a, string b, int parts, bool bigOrEqual, bool big, bool equal)
    {
        Assert.Equal(bigOrEqual, CommonUtil.CompareVersion(a, b, CompareVersionMethod.BigOrEqual, parts));
        Assert.Equal(big, CommonUtil.CompareVersion(a, b, CompareVersionMethod.Big, parts));
        Assert.Equal(equal, CommonUtil.CompareVersion(a, b, CompareVersionMethod.Equal, parts));
    }

    [Fact]
    public void A_code_shorter_than_the_compared_length_compares_false()
    {
        // The three entries present match, yet the result is false, because length is checked
        // against the asked four parts first.
        Assert.False(CommonUtil.CompareVersion([1, 0, 0], [1, 0, 0, 0], CompareVersionMethod.BigOrEqual, 4));
        Assert.False(CommonUtil.CompareVersion(null, [1, 0, 0, 0], CompareVersionMethod.Equal, 4));
        Assert.Equal(2, world.Errors().Count(e => e == "CompareVersion Invalid Argumets!"));
    }

    /// <summary>
    /// From 1280x720 to 1920x1080 both sides grow 1.5 times and the threshold 2.25 times, 13.33 to
    /// 30, so it follows the square of the side length. At 320x240 that scaling would fall far
    /// below 10, and the floor applies.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 30f)]
    [InlineData(1280, 720, 13.333333f)]
    [InlineData(320, 240, 10f)]
    public void The_drag_threshold_scales_with_the_screen_and_never_falls_below_10(int width, int height, float expected)
    {
        (Screen.Width, Screen.Height) = (width, height);
        Assert.Equal(expected, CommonUtil.CalcDragThreshold(), 4);
    }

    [Fact]
    public void Insertion_sort_keeps_equal_elements_in_their_order()
    {
        // The tags tell equal keys apart: b stays before e among the 1s, and a before c among the
        // 3s.
        var list = new List<(int key, string tag)> { (3, "a"), (1, "b"), (3, "c"), (2, "d"), (1, "e") };
        CommonUtil.InsertionSort(list, (x, y) => x.key.CompareTo(y.key));
        Assert.Equal(["b", "e", "d", "a", "c"], list.Select(e => e.tag));
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => CommonUtil.InsertionSort<int>(null!, (x, y) => 0)).ParamName);
        Assert.Equal("comparison", Assert.Throws<ArgumentNullException>(() => CommonUtil.InsertionSort([1], null!)).ParamName);
    }

    /// <summary>
    /// The last group takes the remainder, so 7 items by 3 give 3, 3, 1, and an empty list gives no
    /// groups rather than one empty group.
    /// </summary>
    [Theory]
    [InlineData(7, 3, new[] { 3, 3, 1 })]
    [InlineData(6, 3, new[] { 3, 3 })]
    [InlineData(2, 5, new[] { 2 })]
    [InlineData(0, 3, new int[0])]
    public void Lists_are_cut_into_consecutive_groups(int count, int size, int[] sizes)
    {
        var list = Enumerable.Range(0, count).ToList();
        var groups = CommonUtil.GetListGroup(list, size);
        Assert.Equal(sizes, groups.Select(g => g.Count));
        Assert.Equal(list, groups.SelectMany(g => g));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_group_size_of_zero_or_less_gives_no_groups_and_an_error(int size)
    {
        Assert.Empty(CommonUtil.GetListGroup([1, 2, 3], size));
        Assert.Equal([$"[CommonUtil.GetListGroup] group size {size} gives no groups"], world.Errors());
    }

    [Fact]
    public void Set_layer_reaches_every_descendant_and_refuses_a_layer_outside_the_32()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);

        CommonUtil.SetLayer(root, 9);
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(9, o.Layer));
        // Layers run from 0 to 31, so 32 is refused with one error and the grandchild keeps the 9
        // set before.
        CommonUtil.SetLayer(root, 32);
        Assert.Equal(9, grandchild.Layer);
        Assert.Single(world.Errors());
    }
}
