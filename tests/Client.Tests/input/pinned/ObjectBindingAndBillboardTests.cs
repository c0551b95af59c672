/*
 * Covers three kinds of small scene components: named values bound to an object, billboards that
 * face the camera, and a follower that keeps its distance from a target. Every test adds the
 * component to a new object in an InputWorld, changes the camera, target or bindings, and steps a
 * frame where the component works per frame. Bound script values are checked through the handle
 * count, poses through Near or exact equality. The last checks of several tests concern the end of
 * life: removal, clearing, destruction, or a component switching itself off.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.Input.Pinned;

/// <summary>Values hung on objects by name, billboards turning towards the camera, and an object held at an offset from a target.</summary>
public sealed class ObjectBindingAndBillboardTests : IDisposable
{
    readonly InputWorld w = new();

    public void Dispose() => w.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");

    [Fact]
    public void A_name_takes_one_value_a_second_is_refused_with_an_error_and_script_values_are_let_go_when_removed_or_cleared()
    {
        var data = new SceneObject("Box").AddComponent<ObjectBindData>();
        w.Lua.SetGlobal("data", data);
        var before = w.Lua.HandleCount;
        // The second 'owner' returns false and leaves Ada in place, whereas the unnamed single
        // value is simply replaced, so { 2 } is read back. An unknown name gives nil, and Lua
        // numbers arrive as doubles.
        var results = w.Lua.DoString("""
            local first = data:AddBindData('owner', { name = 'Ada' })
            local second = data:AddBindData('owner', { name = 'Bob' })
            data:AddBindData('count', 3)
            data:AddBindSingleData({ 1 })
            data:AddBindSingleData({ 2 })
            return first, second, data:GetBindData('owner').name, data:GetBindData('count'), data:GetBindSingleData()[1], data:GetBindData('none')
            """);
        Assert.Equal([true, false, "Ada", 3.0, 2.0, null], results);
        Assert.Equal(["AddBuindData Repeat Key:owner"], w.World.Errors());
        // The two handles are those of Ada's table and { 2 }. The number 3 needs none, and the
        // refused and the replaced table have been released.
        Assert.Equal(before + 2, w.Lua.HandleCount);

        // Removing a name twice does no harm, and a removed name can be bound again without
        // another error.
        w.Lua.DoString("data:RemoveBindData('owner') data:RemoveBindData('owner') data:AddBindData('owner', 'Cy')");
        Assert.Equal("Cy", w.Lua.DoString("return data:GetBindData('owner')")[0]);
        w.Lua.DoString("data:AddBindData('list', {}) data:ClearBindData() data:ClearBindSingleData()");
        Assert.Equal((before, null), (w.Lua.HandleCount, w.Lua.DoString("return data:GetBindData('count')")[0]));
        w.Lua.DoString("data:AddBindData('list', {}) data:AddBindSingleData({})");
        // Destroys only the component, not its object; both tables still bound must be released
        // with it.
        EngineObject.Destroy(data);
        w.Host.Step();
        Assert.Equal(before, w.Lua.HandleCount);
    }

    /// <summary>
    /// Forward runs from the board to the camera, with height included, and world down serves as
    /// the up direction, which turns the board on its head.
    /// </summary>
    [Fact]
    public void The_plain_billboard_points_its_forward_at_the_camera_upside_down()
    {
        var board = new SceneObject("Board").AddComponent<LookAtCamera>();
        board.Transform.Position = new Vector3(5, 0, 5);
        w.Host.Step();
        Near(Vector3.Normalize(w.Camera.Transform.Position - board.Transform.Position), board.Transform.Forward);
        Assert.True(board.Transform.Up.Y < 0, "world down is its up");
    }

    [Fact]
    public void The_upright_billboard_turns_only_about_the_vertical_and_only_when_the_camera_moved_or_it_was_turned()
    {
        var board = new SceneObject("Board");
        // The object is inactive while the component is added and set up, so its first activation
        // already sees the chosen look and DoOnce.
        board.SetActive(false);
        var look = board.AddComponent<LookAtCameraYRotationOnly>();
        (look.LookSpate, look.DoOnce) = (LookAtCameraYRotationOnly.eLookSpace.BillbordLook, false);
        board.Transform.Position = new Vector3(10, 0, 0);
        board.SetActive(true);
        w.Host.Step();
        var e = board.Transform.EulerAngles;
        Assert.Equal((0f, 0f), (MathF.Round(e.X, 3), MathF.Round(e.Z, 3)));
        // The camera stands at x = 0, z = -20 and the board at x = 10, z = 0, so the direction is
        // (-10, 0, -20) with the height difference dropped.
        Near(Vector3.Normalize(new Vector3(-10, 0, -20)), board.Transform.Forward);

        // The camera hasn't moved here; the board's own turn is enough to have it set right in the
        // next frame.
        board.Transform.EulerAngles = new Vector3(0, 90, 0);
        w.Host.Step();
        Near(Vector3.Normalize(new Vector3(-10, 0, -20)), board.Transform.Forward);
        // Now only z differs apart from the height, so the board faces straight along -z in spite
        // of the camera's 30 units of height.
        w.Camera.Transform.Position = new Vector3(10, 30, -5);
        w.Host.Step();
        Near(-Vector3.UnitZ, board.Transform.Forward);
    }

    /// <summary>
    /// The value 9 is no member of the enum and must act like up, the fallback for an unknown axis.
    /// </summary>
    [Theory]
    [InlineData(false, LookAtCameraYRotationOnly.Axis.up)]
    [InlineData(true, LookAtCameraYRotationOnly.Axis.right)]
    [InlineData(false, (LookAtCameraYRotationOnly.Axis)9)]
    public void In_world_look_it_takes_the_camera_s_turn_facing_it_or_away_with_the_chosen_axis_up_once_each_time_it_is_enabled(bool reverse, LookAtCameraYRotationOnly.Axis axis)
    {
        var board = new SceneObject("Board");
        board.SetActive(false);
        var look = board.AddComponent<LookAtCameraYRotationOnly>();
        (look.reverseFace, look.axis) = (reverse, axis);
        board.SetActive(true);
        var camera = w.Camera.Transform;
        // No frame has been stepped: activating the object turns the board at once. It copies the
        // camera's direction, reversed unless reverseFace is set, and does not aim at the camera's
        // position.
        Near(reverse ? camera.Forward : -camera.Forward, board.Transform.Forward);
        Near(axis == LookAtCameraYRotationOnly.Axis.right ? camera.Right : camera.Up, board.Transform.Up);
        // The component switches itself off after the one turn, which is why the camera's new
        // angles below leave the board alone until it is enabled again.
        Assert.False(look.Enabled);

        camera.EulerAngles = new Vector3(20, 30, 0);
        w.Host.Step();
        Assert.NotEqual(reverse ? camera.Forward : -camera.Forward, board.Transform.Forward);
        look.Enabled = true;
        Near(reverse ? camera.Forward : -camera.Forward, board.Transform.Forward);
    }

    [Fact]
    public void A_follower_holds_its_offset_and_rotation_and_stands_still_once_its_target_goes()
    {
        var target = new SceneObject("Rider").Transform;
        var plate = new SceneObject("Plate").AddComponent<FollowTarget>();
        var turn = RotationMath.Euler(0, 45, 0);
        plate.FollowTargetFixedWorldDistance(target, new Vector3(0, 3, 0), turn);
        // The call places the plate straight away, before any frame.
        Assert.Equal(new Vector3(0, 3, 0), plate.Transform.Position);
        target.Position = new Vector3(4, 0, 4);
        // The target's half turn must change neither the offset nor the plate's rotation: both are
        // held in world space, giving (4, 0, 4) + (0, 3, 0) and the 45 degrees passed in.
        target.EulerAngles = new Vector3(0, 180, 0);
        w.Host.Step();
        Assert.Equal((new Vector3(4, 3, 4), turn), (plate.Transform.Position, plate.Transform.Rotation));

        EngineObject.Destroy(target.SceneObject);
        // Once the target is gone the follower disables itself and keeps its last position.
        w.Host.Step(2);
        Assert.False(plate.Enabled);
        Assert.Equal(new Vector3(4, 3, 4), plate.Transform.Position);
    }

    [Fact]
    public void A_follower_given_only_its_target_holds_an_upright_turn()
    {
        var target = new SceneObject("Rider").Transform;
        var plate = new SceneObject("Plate").AddComponent<FollowTarget>();
        // Setting the field alone, without the call that passes an offset and a rotation, leaves
        // the identity rotation in force. Clear ends the following by disabling the component.
        plate.followTarget = target;
        w.Host.Step();
        Assert.Equal(Quaternion.Identity, plate.Transform.Rotation);
        plate.Clear();
        Assert.False(plate.Enabled);
    }
}
