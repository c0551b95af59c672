/*
 * Checks how Camera maps points between the world, the viewport, the screen and rays, and how it
 * picks its pixel size and its place among the cameras. Screen size is static state that these
 * results depend on, so the tests set it themselves, mostly through MakeCamera. Where exact
 * numbers are wanted, the camera looks straight along an axis; elsewhere it is moved and turned.
 */
using System.Numerics;

namespace Engine.Tests.Render;

public class CameraMappingTests
{
    static Camera MakeCamera(bool orthographic, Rect? viewport = null)
    {
        Screen.Width = 800;
        Screen.Height = 600;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Rect = viewport ?? new Rect(0, 0, 1, 1);
        // Away from the origin and turned about two axes, so that a mapping that drops the
        // position or mixes up the rotation cannot pass.
        camera.Transform.Position = new Vector3(1, 2, -10);
        camera.Transform.EulerAngles = new Vector3(20, 30, 0);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_and_world_points_map_back_and_forth(bool orthographic)
    {
        using var world = new TestWorld();
        // On the 800 x 600 screen this rectangle is 400 x 300 pixels at (200, 300), so the offset
        // has to be added one way and removed the other.
        var camera = MakeCamera(orthographic, new Rect(0.25f, 0.5f, 0.5f, 0.5f));
        // 12 units ahead, 1.5 to the right and 1 down, as the camera sees it.
        var point = camera.Transform.Position + camera.Transform.Forward * 12 + camera.Transform.Right * 1.5f - camera.Transform.Up;

        var screen = camera.WorldToScreenPoint(point);
        var back = camera.ScreenToWorldPoint(screen);
        var ray = camera.ScreenPointToRay(screen);

        // Z carries the distance along the camera's forward axis in world units, and
        // ScreenToWorldPoint needs it to find the point again.
        Assert.Equal(12f, screen.Z, 3);
        Assert.True(camera.PixelRect.Contains(new Vector2(screen.X, screen.Y)), $"{screen} lies in the camera's rectangle");
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");
        // Projecting onto the ray gives its nearest point without assuming where the ray starts,
        // which differs between perspective and orthographic cameras.
        var alongRay = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(alongRay), point) < 1e-3f, "the ray through the screen point passes the world point");
    }

    [Fact]
    public void Right_up_and_ahead_in_the_left_handed_world_are_right_up_and_positive_depth_on_screen()
    {
        using var world = new TestWorld();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        Screen.Width = 800;
        Screen.Height = 600;
        camera.Transform.Position = new Vector3(0, 0, -10);

        // The camera stands at z = -10 and looks along +Z, so the origin falls on the middle of
        // the screen at depth 10.
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        var behind = camera.WorldToViewportPoint(new Vector3(0, 0, -20));

        Assert.Equal((400f, 300f, 10f), (centre.X, centre.Y, centre.Z));
        Assert.True(right.X > 400 && MathF.Abs(right.Y - 300) < 1e-3f);
        Assert.True(up.Y > 300 && MathF.Abs(up.X - 400) < 1e-3f);
        Assert.True(behind.Z < 0, "a point behind the camera has negative depth");
        // 60 degrees vertical: at distance 10 the top edge is 10 tan 30 above the centre.
        var top = camera.WorldToViewportPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0));
        // 10 tan 30 is about 5.77 units up, and viewport y reaches 1 at the top edge.
        Assert.Equal(1f, top.Y, 4);
    }

    [Fact]
    public void An_orthographic_camera_shows_twice_its_size_in_height_whatever_the_distance()
    {
        using var world = new TestWorld();
        var camera = MakeCamera(orthographic: true);
        // With no rotation, world up is also the camera's up, so the offsets below raise the
        // points by exactly 4.
        camera.Transform.Rotation = Quaternion.Identity;
        // The size is half the visible height: 4 units above the centre is the top edge, at
        // distance 1 as at 500.
        camera.OrthographicSize = 4;

        var near = camera.WorldToViewportPoint(camera.Transform.Position + new Vector3(0, 4, 1));
        var far = camera.WorldToViewportPoint(camera.Transform.Position + new Vector3(0, 4, 500));

        Assert.Equal(1f, near.Y, 4);
        Assert.Equal(1f, far.Y, 4);
        // Orthographic rays run parallel, so a viewport point off the centre still gives the
        // forward direction.
        Assert.Equal(camera.Transform.Forward, camera.ViewportPointToRay(new Vector3(0.2f, 0.7f, 0)).Direction);
    }

    [Fact]
    public void A_target_texture_gives_the_camera_its_size_and_aspect()
    {
        using var world = new TestWorld();
        var camera = MakeCamera(orthographic: false);
        // The texture replaces the 800 x 600 screen as the source of the size, and 256 / 128 gives
        // the aspect of 2.
        camera.TargetTexture = new RenderTexture(256, 128);

        Assert.Equal(new Rect(0, 0, 256, 128), camera.PixelRect);
        Assert.Equal(2f, camera.Aspect);
    }

    [Fact]
    public void Camera_main_is_the_first_enabled_camera_tagged_main_and_cameras_list_targets_first_then_depth()
    {
        using var world = new TestWorld();
        var late = MakeCamera(false);
        late.Depth = 5;
        var main = MakeCamera(false);
        main.SceneObject.Tag = Camera.MainCameraTag;
        main.Depth = 1;
        var offscreen = MakeCamera(false);
        // By depth alone this camera would come last; its target texture puts it first.
        offscreen.Depth = 9;
        offscreen.TargetTexture = new RenderTexture(8, 8);

        Assert.Equal([offscreen, main, late], Camera.AllCameras);
        Assert.Same(main, Camera.Main);
        // The other cameras carry no main tag, so Main becomes null instead of falling back to one
        // of them.
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal([offscreen, late], Camera.AllCameras);
    }
}
