/*
 * Checks the position rules that two input handlers apply to the camera: a dungeon confines it to
 * a union of boxes, a road to strips around its segments. The helpers set a handler's fields in
 * the callback of CameraWorld.Handler, which then runs one frame, so the boxes or road points must
 * be in place by then. Tests call the check directly with a current and a wanted position, or let
 * a glide or a drag run through it. The dungeon check may rewrite the wanted position, while the
 * road check only accepts or refuses it.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Input.Camera;

/// <summary>The dungeon's union of limit boxes and the road path's segments, as position checks of the camera's glides.</summary>
public sealed class DungeonAndRoadHandlerTests
{
    static BoxCollider Box(string name, Vector3 centre, float size, bool enabled = true)
    {
        // Size is the full edge length, so a box of size 10 reaches 5 to each side of its centre;
        // the Bounds compared in the tests take that half size.
        var box = new SceneObject(name).AddComponent<BoxCollider>();
        box.Transform.Position = centre;
        box.Size = new Vector3(size);
        box.Enabled = enabled;
        return box;
    }

    /// <summary>A is [-5, 5] on every axis, B is A moved 8 along x: they overlap for x in [3, 5].</summary>
    static DungeonInputHandler Dungeon(CameraWorld w) => w.Handler<DungeonInputHandler>(h => h.cameraMoveLimitBoxs =
        [Box("Closed", new Vector3(50, 0, 0), 10, enabled: false), Box("A", Vector3.Zero, 10), Box("B", new Vector3(8, 0, 0), 10)]);

    /// <summary>
    /// Each row gives the current position, the wanted one, whether it is allowed and what it
    /// becomes. Inside one box only, an exit is clamped to that box: (-9, 2, 20) becomes (-5, 2,
    /// 5). Inside both, an exit is refused and left unchanged. From outside, the wanted position is
    /// clamped into the nearest box: 31 becomes 13, the far face of B.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, Vector3> DungeonMoves => new()
    {
        { "from A into the part of B outside A", new(0, 0, 0), new(10, 0, 0), true, new(10, 0, 0) },
        { "from the overlap to outside both", new(4, 0, 0), new(4, 0, 20), false, new(4, 0, 20) },
        { "from A alone to outside both", new(0, 0, 0), new(-9, 2, 20), true, new(-5, 2, 5) },
        { "from outside every box, into the nearest", new(-20, 0, 0), new(-21, 1, 0), true, new(-5, 1, 0) },
        { "from outside, nearer to B", new(30, 0, 0), new(31, 0, 0), true, new(13, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(DungeonMoves))]
    public void A_dungeon_camera_keeps_to_the_union_of_its_enabled_boxes(string move, Vector3 current, Vector3 next, bool allowed, Vector3 final)
    {
        using var w = new CameraWorld();
        var dungeon = Dungeon(w);
        Assert.Equal([new Bounds(Vector3.Zero, new Vector3(5)), new Bounds(new Vector3(8, 0, 0), new Vector3(5))], dungeon.mBounds);
        // The row's text serves as the failure message, so it tells which move went wrong.
        Assert.True(allowed == dungeon.CheckCameraPosHandler(current, ref next), move);
        Assert.Equal(final, next);
    }

    [Fact]
    public void A_dungeon_camera_outside_every_box_is_pulled_into_the_nearest_at_its_first_glide_step_and_screen_drags_scale_per_pixel()
    {
        using var w = new CameraWorld();
        var dungeon = Dungeon(w);
        // That is 20 / 720, about 0.028 world units for each pixel dragged.
        Assert.Equal(20f / CameraWorld.Height, dungeon.mScreenHeightToWorldDistance, 6);
        Assert.Equal((50f, 40f, 65f), (w.Control.mCameraLimitParam.maxSpeed, w.Control.mCameraLimitParam.mMinFov, w.Control.mCameraLimitParam.mMaxFov));
        w.Control.StartInertiaMove(new Vector3(1, 0, 0), null, null);
        w.Step();
        // From (0, 20, -20) the nearest point of A is (0, 5, -5); x adds the glide's first step,
        // 67 percent of speed 1 for 1/60 s.
        CameraWorld.Near(new Vector3(0.67f / 60, 5, -5), w.Control.Position);
    }

    [Fact]
    public void A_dungeon_without_boxes_lets_the_camera_go_anywhere()
    {
        using var w = new CameraWorld();
        var dungeon = w.Handler<DungeonInputHandler>();
        var next = new Vector3(500, 0, 500);
        Assert.True(dungeon.CheckCameraPosHandler(Vector3.Zero, ref next));
        Assert.Equal(new Vector3(500, 0, 500), next);
    }

    static RoadPathInputHandler Road(CameraWorld w, params Vector3[] points) => w.Handler<RoadPathInputHandler>(h =>
    {
        (h.roadWidth, h.roadLengthExtend) = (2f, 1f);
        // Markers are listed in road order, since each neighbouring pair makes one segment.
        h.roadObjects = points.Select((p, i) =>
        {
            var marker = new SceneObject($"Road {i}").Transform;
            marker.Position = p;
            return marker;
        }).ToArray();
    });

    /// <summary>The road runs from (0, 0, 0) to (0, 0, 10) and on to (10, 0, 10), two units wide, one longer at each end.</summary>
    [Theory]
    [InlineData(0.9f, 30f, 5f, true)]
    [InlineData(1.1f, 0f, 5f, false)]
    [InlineData(0f, 0f, -1f, true)]
    [InlineData(5f, 0f, 10.9f, true)]
    [InlineData(11f, 0f, 10f, true)]
    [InlineData(11.1f, 0f, 10f, false)]
    [InlineData(5f, 0f, 5f, false)]
    public void A_road_takes_a_position_on_either_segment_with_one_unit_beyond_each_end_and_refuses_the_rest(float x, float y, float z, bool allowed)
    {
        using var w = new CameraWorld();
        var road = Road(w, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        Assert.Equal((2, 3), (road.roadNodes.Length, road.openNodeCount));
        var next = new Vector3(x, y, z);
        // Half the width counts on each side, so x = 0.9 is on the road and 1.1 is not. Height is
        // ignored, as y = 30 shows, and the extra unit makes z = -1 and x = 11 the last accepted
        // ends.
        Assert.Equal(allowed, road.CheckCameraPosHandler(Vector3.Zero, ref next));
        Assert.Equal(new Vector3(x, y, z), next);
    }

    [Fact]
    public void Two_road_points_at_one_place_give_no_segment_and_an_error()
    {
        using var w = new CameraWorld();
        // The first two points differ only in height, so on the ground their segment has no length
        // and no direction; the one from the second point to the third remains.
        var road = Road(w, Vector3.Zero, new Vector3(0, 3, 0), new Vector3(0, 0, 10));
        Assert.Equal(["[RoadPathInputHandler.InitRoadNodes] road points 0 and 1 stand at one place; the segment between them is left out"], w.Errors());
        Assert.Single(road.roadNodes);
        var onRoad = new Vector3(0, 0, 5);
        Assert.True(road.CheckCameraPosHandler(Vector3.Zero, ref onRoad));
    }

    [Fact]
    public void On_the_road_two_fingers_pan_as_one_and_the_camera_stops_where_the_road_ends()
    {
        using var w = new CameraWorld(mobile: true);
        w.Control.LookAt(0, 0, 0);
        Road(w, new Vector3(0, 20, -20), new Vector3(0, 20, 0));
        static void Frame(CameraWorld w, Vector2 a, Vector2 b, Vector2 delta, TouchPhase phase)
        {
            // Touches are added anew before each step, both with the same delta, so the fingers
            // stay 100 pixels apart and the field of view stays at 60.
            Engine.Input.AddTouch(new Touch(0, a, delta, phase));
            Engine.Input.AddTouch(new Touch(1, b, delta, phase));
            w.Step();
        }
        Vector2 a = new(640, 500), b = new(740, 500), step = new(0, -30);
        Frame(w, a, b, Vector2.Zero, TouchPhase.Began);
        // Sixteen steps of 30 pixels drag the fingers 480 pixels down the screen, which pulls the
        // camera forward along +z, further than the road goes.
        for (var i = 1; i <= 16; i++) Frame(w, a + step * i, b + step * i, step, TouchPhase.Moved);
        Frame(w, a + step * 16, b + step * 16, Vector2.Zero, TouchPhase.Ended);
        w.Step(60);
        Assert.Equal((0f, 60f), (w.Control.Position.X, w.Control.fieldOfView));
        // The road ends at z = 0 plus the extension of 1. A step beyond is refused rather than
        // shortened, so the camera may stop somewhat before 1.
        Assert.InRange(w.Control.Position.Z, -2f, 1f);
    }
}
