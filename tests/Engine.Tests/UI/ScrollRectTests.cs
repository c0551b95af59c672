/*
 * Drives a ScrollRect through simulated pointer and wheel input and checks where its content ends
 * up. The constructor builds a 200 x 100 viewport over content 400 high that hangs from the
 * viewport's top edge, which leaves 300 units to scroll. A test sets the movement type it needs,
 * moves the pointer through the headless host and steps frames so the input is processed, then
 * reads the content's anchored Y, where 0 is the top and 300 the bottom.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    readonly UIWorld ui = new();
    readonly ScrollRect scroll;
    readonly RectTransform content;

    public ScrollRectTests()
    {
        var viewport = ui.Add<Image>("Viewport", Vector2.Zero, new Vector2(200, 100));
        viewport.SceneObject.AddComponent<RectMask>();
        content = ui.Add<Image>("Content", Vector2.Zero, Vector2.Zero, viewport.RectTransform).RectTransform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 400);
        scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport.RectTransform;
        scroll.Horizontal = false;
        // Without inertia the content stays where the drag left it, so the exact positions hold
        // after the release.
        scroll.Inertia = false;
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Presses at the canvas centre, moves by dy and releases there, with a frame stepped after
    /// each change so that press, move and release are seen separately.
    /// </summary>
    void Drag(float dy, int holdFrames = 0)
    {
        ui.Host.SetPointer(ui.ScreenPoint(Vector2.Zero), true);
        ui.Host.Step();
        ui.Host.SetPointer(ui.ScreenPoint(new Vector2(0, dy)), true);
        ui.Host.Step(1 + holdFrames);
        ui.Host.SetPointer(ui.ScreenPoint(new Vector2(0, dy)), false);
        ui.Host.Step();
    }

    [Fact]
    public void Dragging_moves_the_content_and_a_clamped_view_stops_it_at_the_edge()
    {
        scroll.MovementType = MovementType.Clamped;
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        ui.Host.Step();

        Drag(60);
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);
        // The normalized position is 1 at the top and 0 at the bottom: (300 - 60) / 300 = 0.8.
        Assert.Equal(0.8f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0.8f, reported[^1].Y, 3);

        Drag(500);
        // The second drag starts from 60, so 560 would be reached without the clamp.
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_elastic_view_gives_way_past_the_edge_and_springs_back()
    {
        ui.Host.Step();
        ui.Host.SetPointer(ui.ScreenPoint(Vector2.Zero), true);
        ui.Host.Step();
        ui.Host.SetPointer(ui.ScreenPoint(new Vector2(0, -50)), true);
        ui.Host.Step();
        var pulled = content.AnchoredPosition.Y;
        // The content follows the 50 unit pull by less than its full length, because it is already
        // at its top edge.
        Assert.InRange(pulled, -49f, -1f);

        ui.Host.SetPointer(ui.ScreenPoint(new Vector2(0, -50)), false);
        ui.Host.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity()
    {
        scroll.MovementType = MovementType.Clamped;
        ui.Host.SetPointer(ui.ScreenPoint(Vector2.Zero), false);
        ui.Host.Step();
        // The pointer already rests over the viewport, so the scroll has a target; a negative
        // wheel Y moves the content up.
        Input.AddScroll(new Vector2(0, -2));
        ui.Host.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 3);
    }
}
