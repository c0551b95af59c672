/*
 * Checks how a screen draw list batches geometry, nests clips and rejects bad triangles. Quads,
 * text and triangles append to shared vertex and index buffers, and Commands describes the
 * resulting batches in drawing order. The clip on top of the stack applies to whatever is added
 * next, so the order of pushes, pops and adds matters.
 */
namespace Engine.Tests.Render;

public class ScreenDrawListTests
{
    [Fact]
    public void Geometry_with_the_same_texture_material_and_clip_joins_one_batch()
    {
        using var world = new TestWorld();
        var atlas = new Texture2D(4, 4);
        var list = new ScreenDrawList();

        list.AddQuad(new Rect(0, 0, 10, 10), Color.White, atlas);
        // A different colour does not split the batch, so this quad joins the first for 6 + 6 = 12
        // indices.
        list.AddQuad(new Rect(10, 0, 10, 10), Color.Red, atlas);
        list.AddQuad(new Rect(20, 0, 10, 10), Color.Red, new Texture2D(2, 2));
        list.AddText("label", null, 12, new Rect(0, 0, 50, 20), Color.White);
        // The text in between must keep its place in the drawing order, so this quad cannot join
        // the earlier batch with the same atlas.
        list.AddQuad(new Rect(30, 0, 10, 10), Color.White, atlas);
        list.PushClip(new Rect(0, 0, 100, 100));
        list.AddQuad(new Rect(40, 0, 10, 10), Color.White, atlas);

        var commands = list.Commands.ToArray();
        Assert.Equal([false, false, true, false, false], commands.Select(c => c.IsText));
        Assert.Equal([12, 6, 0, 6, 6], commands.Select(c => c.IndexCount));
        // The five quads add four vertices each; the text command adds neither vertices nor
        // indices here.
        Assert.Equal(5 * 4, list.Vertices.Length);
        Assert.Equal(new Rect(0, 0, 100, 100), commands[4].Clip);
    }

    [Fact]
    public void Nested_clips_cut_to_their_overlap_and_popping_restores_the_outer_one()
    {
        using var world = new TestWorld();
        var list = new ScreenDrawList();

        list.PushClip(new Rect(0, 0, 100, 100));
        // The overlap of 0..100 and 50..150 is 50..100 on both axes, giving a 50 by 50 clip.
        list.PushClip(new Rect(50, 50, 100, 100));
        list.AddQuad(new Rect(0, 0, 1, 1), Color.White);
        list.PopClip();
        list.AddQuad(new Rect(0, 0, 1, 1), Color.White);
        list.PopClip();
        list.AddQuad(new Rect(0, 0, 1, 1), Color.White);
        // The stack is already empty, so this pop logs one error and changes nothing.
        list.PopClip();

        Assert.Equal([new Rect(50, 50, 50, 50), new Rect(0, 0, 100, 100), null], list.Commands.ToArray().Select(c => c.Clip));
        Assert.Single(world.Logs, l => l.message == "[ScreenDrawList.PopClip] no clip to pop");
    }

    [Fact]
    public void Triangles_with_bad_indices_are_dropped_whole_and_cleared_lists_start_again()
    {
        using var world = new TestWorld();
        var list = new ScreenDrawList();
        var v = new UIVertex(default, default, default);

        // With three vertices, index 3 is out of range; the next call fails because two indices
        // make no triangle.
        list.AddTriangles([v, v, v], [0, 1, 3]);
        list.AddTriangles([v, v, v], [0, 1]);
        Assert.Equal(0, list.CommandCount);
        Assert.Equal(2, world.Logs.Count(l => l.message.StartsWith("[ScreenDrawList.AddTriangles]")));

        list.AddTriangles([v, v, v], [0, 1, 2]);
        list.Clear();
        list.AddTriangles([v, v, v, v], [0, 1, 2, 1, 2, 3]);
        // The indices start at 0 again; had Clear kept the old vertices, they would be offset by
        // 3.
        Assert.Equal([0, 1, 2, 1, 2, 3], list.Indices.ToArray());
        list.Dispose();
        Assert.DoesNotContain(list, RenderWorld.Current.ScreenLists);
    }
}
