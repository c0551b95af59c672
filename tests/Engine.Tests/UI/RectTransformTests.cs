/*
 * Checks the arithmetic that links anchors, pivots, offsets and world positions, first on a canvas
 * where world units match screen pixels and then on one seen through a camera. Tests run a frame
 * to set up the canvas, then change rectangles; the first two read the results without another
 * frame, so geometry must follow a change at once. XY and Round remove float noise before exact
 * comparison.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    readonly UIWorld ui = new();

    public void Dispose() => ui.Dispose();

    static Vector2 XY(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void Anchors_pivot_and_offsets_place_the_corners_and_a_stretched_child_follows_its_parent()
    {
        ui.Frame();
        var panel = ui.Rect("Panel", new Vector2(10, 20), new Vector2(200, 100));
        var corners = new Vector3[4];
        // Corners come in the order bottom left, top left, top right, bottom right. The panel's
        // centre is (210, 170), with 100 to either side and 50 up and down.
        panel.GetWorldCorners(corners);
        // The canvas's centre is the screen's centre (200, 150).
        Assert.Equal([new(110, 120), new(110, 220), new(310, 220), new(310, 120)], corners.Select(XY).ToArray());

        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, panel);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.OffsetMin = new Vector2(5, 5);
        fill.OffsetMax = new Vector2(-5, -10);
        // Stretched anchors give the parent's size less the offsets: 200 - 5 - 5 = 190 and 100 - 5
        // - 10 = 85.
        Assert.Equal(new Vector2(190, 85), fill.Size);

        // The panel grows about its centre to x 60 to 360, and the fill keeps its margins: 65 to
        // 355.
        panel.SizeDelta = new Vector2(300, 100);
        fill.GetWorldCorners(corners);
        Assert.Equal((new Vector2(65, 125), new Vector2(355, 210)), (XY(corners[0]), XY(corners[2])));

        var pinned = ui.Rect("Pinned", Vector2.Zero, Vector2.Zero, panel);
        // With the pivot in a corner, the test shows that insets count from the rectangle's edge,
        // not its pivot: the top is 220 - 30 = 190, the left 60 + 10 = 70.
        pinned.Pivot = new Vector2(0, 1);
        pinned.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 30, 40);
        pinned.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 10, 50);
        pinned.GetWorldCorners(corners);
        Assert.Equal((new Vector2(70, 150), new Vector2(120, 190)), (XY(corners[0]), XY(corners[2])));
    }

    [Fact]
    public void Setting_the_position_moves_the_anchored_position_so_the_layout_keeps_it()
    {
        ui.Frame();
        var panel = ui.Rect("Panel", Vector2.Zero, new Vector2(200, 100));
        var child = ui.Rect("Child", Vector2.Zero, new Vector2(20, 20), panel);
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        // The anchor is the panel's top right corner, (300, 200), so this world position becomes
        // an offset of (-50, -50). When the panel widens, the corner moves to x 350 and the child
        // to 300.
        child.Position = new Vector3(250, 150, 0);
        Assert.Equal(new Vector2(-50, -50), child.AnchoredPosition);
        panel.SizeDelta = new Vector2(300, 100);
        Assert.Equal(new Vector2(300, 150), XY(child.Position));
    }

    [Fact]
    public void A_camera_canvas_maps_screen_points_onto_rectangles_through_its_camera()
    {
        var camera = new SceneObject("KGUICamera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3;
        camera.Transform.Position = new Vector3(100, 0, -50);
        ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = camera;
        ui.Canvas.PlaneDistance = 10;
        var button = ui.Rect("Button", new Vector2(50, -30), new Vector2(40, 20));
        ui.Frame();

        // The point lies 10 right of and 5 below the button's centre at (50, -30), and the local
        // result is measured from there in canvas units.
        Assert.True(button.ScreenPointToLocalPoint(ui.ScreenPoint(new Vector2(60, -35)), camera, out var local));
        Assert.Equal(new Vector2(10, -5), new Vector2(MathF.Round(local.X, 2), MathF.Round(local.Y, 2)));
        var corners = button.GetWorldCorners();
        Assert.Equal(ui.ScreenPoint(new Vector2(30, -40)), Round(RectTransform.WorldToScreenPoint(camera, corners[0])));
        // The button spans x from 30 to 70, so 80 is outside.
        Assert.False(button.ContainsScreenPoint(ui.ScreenPoint(new Vector2(80, -30)), camera));
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
