/*
 * Checks that a visibility group reports when bounding spheres enter or leave a camera's view.
 * MakeCamera sets up a view with easily computed edges, and MakeGroup connects spheres to a Watch
 * that records the reports as short strings. Reports arrive while world.Frame runs, so the tests
 * change the camera or group between frames and compare the recorded sequence. Silent changes show
 * up as missing entries.
 */
using System.Numerics;

namespace Engine.Tests.Render;

public class VisibilityGroupTests
{
    /// <summary>A camera at the origin looking along +z with a 90-degree view on a square screen.</summary>
    static Camera MakeCamera()
    {
        // The square screen makes the horizontal view angle 90 degrees too, so at depth z the view
        // reaches x = z.
        Screen.Width = 600;
        Screen.Height = 600;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90;
        camera.FarClipPlane = 100;
        return camera;
    }

    sealed class Watch
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Writes the sphere index followed by + for entering or - for leaving; a ? would reveal a
        /// report that is neither.
        /// </summary>
        public void On(VisibilityChange c) => Heard.Add($"{c.Index}{(c.HasBecomeVisible ? "+" : c.HasBecomeInvisible ? "-" : "?")}");
    }

    static (VisibilityGroup group, Watch watch) MakeGroup(Camera camera, params BoundingSphere[] spheres)
    {
        var watch = new Watch();
        var group = new VisibilityGroup { TargetCamera = camera, StateChanged = watch.On };
        group.SetBoundingSpheres(spheres);
        // The array and the number of spheres in use are set separately, which lets a test drop
        // and restore spheres without replacing the array.
        group.SetBoundingSphereCount(spheres.Length);
        return (group, watch);
    }

    [Fact]
    public void Spheres_report_entering_and_leaving_the_view_once_each_in_sphere_order()
    {
        using var world = new TestWorld();
        var camera = MakeCamera();
        var (_, watch) = MakeGroup(camera,
            new BoundingSphere(new Vector3(0, 0, 10), 1), new BoundingSphere(new Vector3(0, 0, -10), 1), new BoundingSphere(new Vector3(3, 0, 20), 1));

        world.Frame();
        // Nothing moved since the first frame, so this one must add no reports.
        world.Frame();
        Assert.Equal(["0+", "2+"], watch.Heard);

        watch.Heard.Clear();
        // The half turn brings the sphere behind the camera into view and loses the other two; the
        // reports come in index order, not grouped by kind.
        camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        world.Frame();
        Assert.Equal(["0-", "1+", "2-"], watch.Heard);
    }

    /// <summary>
    /// What counts is the distance to the slanted side plane: 0.5 / √2 is about 0.35, within radius
    /// 1, while 2 / √2 is about 1.41, outside it.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 10f, 1f, true)]   // at depth 10 the view reaches x = 10: half a unit beyond it with radius 1 is still seen
    [InlineData(12f, 10f, 1f, false)]    // two units beyond it is not
    [InlineData(0f, 0f, 0.5f, true)]     // straddling the near plane
    [InlineData(0f, 150f, 20f, false)]   // wholly beyond the far plane at 100
    public void A_sphere_counts_as_seen_while_any_part_of_it_is_inside_the_view(float x, float z, float radius, bool seen)
    {
        using var world = new TestWorld();
        var (group, _) = MakeGroup(MakeCamera(), new BoundingSphere(new Vector3(x, 0, z), radius));
        world.Frame();
        Assert.Equal(seen, group.IsVisible(0));
    }

    [Fact]
    public void The_view_is_tested_after_late_updates_so_a_camera_moved_there_counts_in_the_same_frame()
    {
        using var world = new TestWorld();
        var camera = MakeCamera();
        var mover = camera.SceneObject.AddComponent<TurnInLateUpdate>();
        // The sphere lies behind the camera's starting direction, so it can be seen in the first
        // frame only if the test runs after LateUpdate has turned the camera.
        var (group, watch) = MakeGroup(camera, new BoundingSphere(new Vector3(0, 0, -10), 1));
        world.Frame();
        Assert.True(group.IsVisible(0));
        Assert.Equal(["0+"], watch.Heard);
        Assert.True(mover.Turned);
    }

    sealed class TurnInLateUpdate : Component
    {
        public bool Turned;

        protected override void LateUpdate()
        {
            Transform.EulerAngles = new Vector3(0, 180, 0);
            Turned = true;
        }
    }

    [Fact]
    public void Disabling_clearing_the_camera_or_dropping_spheres_forgets_their_state_silently_and_they_report_again_later()
    {
        using var world = new TestWorld();
        var camera = MakeCamera();
        var (group, watch) = MakeGroup(camera, new BoundingSphere(new Vector3(0, 0, 10), 1), new BoundingSphere(new Vector3(1, 0, 10), 1));
        world.Frame();

        group.Enabled = false;
        world.Frame();
        group.Enabled = true;
        world.Frame();
        group.TargetCamera = null;
        world.Frame();
        group.TargetCamera = camera;
        // Clearing the camera made the group forget both spheres. Only sphere 0 is in use now, so
        // it alone reports; restoring the count then reports sphere 1 without repeating sphere 0.
        group.SetBoundingSphereCount(1);
        world.Frame();
        group.SetBoundingSphereCount(2);
        world.Frame();

        Assert.Equal(["0+", "1+", "0+", "1+", "0+", "1+"], watch.Heard);
    }

    [Fact]
    public void A_disposed_group_reports_nothing_more_even_when_it_disposes_itself_inside_a_report()
    {
        using var world = new TestWorld();
        var camera = MakeCamera();
        var heard = new List<int>();
        var group = new VisibilityGroup { TargetCamera = camera };
        // The handler is attached after construction because it refers to the group it disposes.
        group.StateChanged = c =>
        {
            heard.Add(c.Index);
            // Disposing during the report for sphere 0 must also suppress sphere 1, which enters
            // the view in the same frame.
            group.Dispose();
        };
        group.SetBoundingSpheres([new BoundingSphere(new Vector3(0, 0, 10), 1), new BoundingSphere(new Vector3(1, 0, 10), 1)]);
        group.SetBoundingSphereCount(2);
        // A second group on the same camera shows that disposing the first during a report does
        // not disturb the others, now or in the next frame.
        var (_, other) = MakeGroup(camera, new BoundingSphere(new Vector3(0, 0, 10), 1));

        world.Frame();
        camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        world.Frame();

        Assert.Equal([0], heard);
        Assert.Equal(["0+", "0-"], other.Heard);
    }
}
