/*
 * Checks how a nested canvas's sorting override moves its subtree between draw lists and changes
 * which object the pointer hits. The test runs a frame after each change, before it reads a draw
 * list or calls TopHit. That helper raycasts at the canvas centre, where all three images overlap,
 * so only order decides the winner.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasSortingTests : IDisposable
{
    readonly UIWorld ui = new();

    public void Dispose() => ui.Dispose();

    SceneObject TopHit()
    {
        var hits = new List<RaycastResult>();
        ui.Events.RaycastAll(ui.ScreenPoint(Vector2.Zero), hits);
        return hits[0].SceneObject;
    }

    [Fact]
    public void A_canvas_that_overrides_sorting_draws_its_subtree_in_its_own_list_and_is_hit_first_by_its_order()
    {
        var popup = ui.Add<Image>("Popup", Vector2.Zero, new Vector2(100, 100));
        var label = ui.Add<Image>("Label", Vector2.Zero, new Vector2(50, 50), popup.RectTransform);
        // Drawn after the popup in the same tree: on top until the popup's canvas overrides.
        ui.Add<Image>("Cover", Vector2.Zero, new Vector2(100, 100));
        var nested = popup.SceneObject.AddComponent<Canvas>();
        nested.SortingOrder = 5;
        ui.Frame();
        // Four vertices make one image's quad, so 12 vertices mean three images in the root list.
        Assert.Equal(3, ui.Canvas.DrawList!.Vertices.Length / 4);
        Assert.Equal("Cover", TopHit().Name);

        nested.OverrideSorting = true;
        ui.Frame();
        Assert.Equal(1, ui.Canvas.DrawList!.Vertices.Length / 4);
        Assert.Equal(2, nested.DrawList!.Vertices.Length / 4);
        Assert.Equal(5, nested.DrawList.SortOrder);
        // Label beats Cover, though Cover comes later in the tree, because the popup's list now
        // sorts at 5.
        Assert.Same(label.SceneObject, TopHit());

        nested.OverrideSorting = false;
        ui.Frame();
        Assert.Equal(0, nested.DrawList.Vertices.Length);
        Assert.Equal("Cover", TopHit().Name);
    }
}
