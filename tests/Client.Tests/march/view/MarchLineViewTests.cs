/*
 * Checks how route line views turn polylines into line renderers, segments into pick colliders,
 * and a rate into the flow speed of a material. A view is created with a route and a template, and
 * frames are run until it has loaded; the tests then change its route or rate and read the
 * renderers, the collider ids and the shared collider manager. Flow materials are shared between
 * lines through a pool, so several tests compare material references and not just values.
 */
using System.Numerics;
using Engine;
using MarchSystem;

namespace Client.Tests.March.View;

/// <summary>Route line views: drawing polylines, pick colliders per segment, and the flow speed of their material.</summary>
public sealed class MarchLineViewTests : IDisposable
{
    readonly MarchViews f = new();

    public void Dispose() => f.Dispose();

    static WayLineInfo Way(params Vector3[][] polylines)
    {
        var way = new WayLineInfo();
        foreach (var points in polylines) way.mLines.Add(points.ToList());
        return way;
    }

    static Vector3 P(float x, float z) => new(x, 0, z);

    /// <summary>
    /// Two polylines of three points each have two segments each, so a clickable line over this
    /// route has four colliders. The tests share this instance.
    /// </summary>
    static readonly WayLineInfo TwoLines = Way([P(0, 0), P(4, 0), P(4, 4)], [P(10, 0), P(10, 6), P(14, 6)]);

    MarchLineObject Line(MarchRenderSystem system, WayLineInfo way, bool clicks = false)
    {
        var line = system.CreateMarchLineObject(null, clicks, MarchViews.LineTemplate, way, null);
        // The pair 6 and 42 comes back as objectType and id in the data bound to the line's
        // colliders.
        line.SetCustomData(6, 42);
        f.Frames();
        return line;
    }

    static float Flow(LineRenderer renderer) => renderer.SharedMaterial!.GetFloat(MarchLineObject.FlowSpeedProperty);

    /// <summary>
    /// The rows fit 1 + rate / 100 held between 1 and 3 and then negated: 150 gives 2.5 and so
    /// -2.5, 300 would give 4 and is held to 3, and -20 would give 0.8 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0, -1f)]
    [InlineData(150, -2.5f)]
    [InlineData(300, -3f)]
    [InlineData(400, -3f)]
    [InlineData(-20, -1f)]
    public void The_rate_sets_the_flow_held_to_1_to_3_written_negated(int rate, float uSpeed)
    {
        var line = Line(f.System(false), TwoLines);
        var template = line.LineRenderers[0].SharedMaterial;

        line.UpdateMaterialFlowSpeed(rate);

        Assert.All(line.LineRenderers, r => Assert.Equal(uSpeed, Flow(r)));
        // The template's own material already flows at 1: it is kept.
        Assert.Equal(uSpeed == -1f, ReferenceEquals(template, line.LineRenderers[0].SharedMaterial));
        // The template's material is shared, so a changed flow has to go into a copy; writing it
        // here would alter other lines of the same template.
        Assert.Equal(-1f, template!.GetFloat(MarchLineObject.FlowSpeedProperty));
    }

    [Fact]
    public void Lines_of_one_material_and_rate_share_one_copy_and_a_material_already_at_the_flow_is_kept()
    {
        var system = f.System(false);
        var first = Line(system, TwoLines);
        var second = Line(system, TwoLines);
        var third = Line(system, TwoLines);
        // A separate copy, so setting its speed leaves the template's material alone. It is
        // already at the flow for rate 150, and the line must therefore keep it.
        var own = new Material(first.LineRenderers[0].SharedMaterial!) { Name = "own" };
        own.SetFloat(MarchLineObject.FlowSpeedProperty, -2.5f);
        third.LineRenderers[0].SharedMaterial = own;

        first.UpdateMaterialFlowSpeed(150);
        second.UpdateMaterialFlowSpeed(150);
        third.UpdateMaterialFlowSpeed(150);
        // The first line leaves the copy for 150 and gets one for 300. The second line still uses
        // the old copy, so that one must not be changed in place.
        first.UpdateMaterialFlowSpeed(300);

        var copy150 = second.LineRenderers[0].SharedMaterial!;
        Assert.Same(copy150, second.LineRenderers[1].SharedMaterial);
        Assert.Same(copy150, third.LineRenderers[1].SharedMaterial);
        Assert.Same(own, third.LineRenderers[0].SharedMaterial);
        // The pool's key is the material name without its _Clone ending. The copy for 300 is made
        // from the copy for 150, so its name is that whole name with -300_Clone added.
        Assert.Same(copy150, Core.Instance.ShareResPool!.GetMaterial(copy150.Name[..^"_Clone".Length]));
        Assert.Equal(-3f, Flow(first.LineRenderers[0]));
        Assert.Equal(copy150.Name + "-300_Clone", first.LineRenderers[0].SharedMaterial!.Name);
    }

    [Fact]
    public void A_route_with_one_polyline_fewer_hides_the_last_renderer_and_makes_no_colliders_for_it()
    {
        var colliders = VirtualColliderManager.GetInstance();
        var line = Line(f.System(false), TwoLines, clicks: true);
        var before = (line.LineRenderers.Count(r => r.SceneObject.ActiveSelf), line.ColliderIds!.Count, colliders.UsedCount);

        // One polyline of two points needs one renderer and one collider. The manager's count
        // covers its colliders in use, so a drop from 4 to 1 shows that the old ones were given
        // back.
        line.UpdateWayData(Way([P(0, 0), P(0, 8)]));

        Assert.Equal((2, 4, 4), before);
        Assert.Equal([true, false], line.LineRenderers.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal([P(0, 0), P(0, 8)], [line.LineRenderers[0].GetPosition(0), line.LineRenderers[0].GetPosition(1)]);
        Assert.Equal((1, 1), (line.ColliderIds!.Count, colliders.UsedCount));
        Assert.All(colliders.Used, c => Assert.Equal((6, 42u), (c.mBindData!.objectType, c.mBindData.id)));
        Assert.All(line.LineRenderers, r => Assert.Equal("MarchLine", Layers.LayerToName(r.SceneObject.Layer)));
    }

    [Fact]
    public void Without_clicks_a_line_has_no_collider_list_and_makes_no_colliders()
    {
        var line = Line(f.System(false), TwoLines);
        line.UpdateWayData(TwoLines);

        Assert.Null(line.ColliderIds);
        Assert.Equal(0, VirtualColliderManager.GetInstance().UsedCount);
    }

    [Fact]
    public void A_route_given_while_loading_is_drawn_when_the_load_completes_and_flow_requests_meanwhile_are_dropped()
    {
        var system = f.System(false);
        var line = system.CreateMarchLineObject(null, true, MarchViews.LineTemplate, TwoLines, null);
        var later = Way([P(1, 1), P(2, 2), P(3, 3)]);
        // The newer route replaces the one given at creation and is drawn after the load: one
        // renderer with three points and two colliders. The flow request is not kept, so the
        // material stays at -1.
        line.UpdateWayData(later);
        line.UpdateMaterialFlowSpeed(150);
        var whileLoading = (line.State, line.LineRenderers.Count);

        f.Frames();

        Assert.Equal((MarchRenderObject.ResLoadState.Loading, 0), whileLoading);
        Assert.True(line.MainObject!.ActiveSelf);
        var renderer = Assert.Single(line.LineRenderers);
        Assert.Equal(3, renderer.PositionCount);
        Assert.Equal(P(3, 3), renderer.GetPosition(2));
        Assert.Equal(-1f, Flow(renderer));
        Assert.Equal(2, line.ColliderIds!.Count);
    }

    [Fact]
    public void A_released_line_gives_back_its_colliders_and_hides_its_root_and_a_destroyed_one_forgets_its_route()
    {
        var system = f.System(false);
        var line = Line(system, TwoLines, clicks: true);
        var root = line.MainObject!;

        system.Release(line, false);
        // Read before the next create call, which reuses this same view and its root.
        var released = (line.State, root.ActiveSelf, VirtualColliderManager.GetInstance().UsedCount, line.LineRenderers.Count);
        // The reused view is given no route. The frames that follow would bring back renderers if
        // it still held the two polylines from before.
        var reused = system.CreateMarchLineObject(null, false, MarchViews.LineTemplate, null, null);
        f.Frames();

        Assert.Equal((MarchRenderObject.ResLoadState.Init, false, 0, 0), released);
        Assert.Same(line, reused);
        Assert.Same(root, reused.MainObject);
        Assert.Empty(reused.LineRenderers);
        Assert.Empty(f.Errors());
    }
}
