/*
 * Checks that a Rigidbody turns its velocity and angular velocity into motion as world.Frame
 * advances game time, and that FreezeRotation blocks the spin but not a rotation set by hand.
 */
using System.Numerics;

namespace Engine.Tests;

public class RigidbodyTests
{
    [Fact]
    public void A_body_moves_along_its_velocity_on_the_fixed_steps_of_game_time()
    {
        using var world = new TestWorld();
        var body = new SceneObject("Stone").AddComponent<Rigidbody>();
        body.Velocity = new Vector3(2, 0, -1);

        // Ten frames of 0.1 make one second, so the body has moved by exactly its velocity; the
        // extra frame at time scale 0 must add nothing.
        for (var i = 0; i < 10; i++) world.Frame(0.1);
        Time.TimeScale = 0f;
        world.Frame(0.1);

        var p = body.Transform.Position;
        Assert.Equal((2f, 0f, -1f), (MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3)));
    }

    [Fact]
    public void A_body_turns_by_its_angular_velocity_unless_its_rotation_is_frozen_and_a_frozen_body_still_takes_a_set_rotation()
    {
        using var world = new TestWorld();
        var spinning = new SceneObject("Top").AddComponent<Rigidbody>();
        var frozen = new SceneObject("Walker").AddComponent<Rigidbody>();
        frozen.FreezeRotation = true;
        foreach (var body in new[] { spinning, frozen }) body.AngularVelocity = new Vector3(0, 90, 0);

        for (var i = 0; i < 5; i++) world.Frame(0.1);
        // Angular velocity is in degrees per second: 90 over 0.5 seconds gives 45.
        Assert.Equal(45f, spinning.Transform.EulerAngles.Y, 2);
        Assert.Equal(Quaternion.Identity, frozen.Rotation);

        frozen.Rotation = RotationMath.Euler(0, 30, 0);
        world.Frame(0.1);
        // The spin of 90 is still set, so without the freeze this frame would carry the angle from
        // 30 to 39.
        Assert.Equal(30f, frozen.Transform.EulerAngles.Y, 2);
    }
}
