/*
 * Checks that angles in degrees survive a trip through a quaternion, that a blend clamps its
 * share, and that a look direction gives pitch and yaw without roll, each test building with
 * RotationMath and reading back with ToEuler.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>The rotation primitives the strategy camera rests on: angles read back, blends and looks.</summary>
public sealed class RotationMathTests
{
    /// <summary>
    /// The third case guards the upper edge: -0.00001 plus 360 rounds to 360 in a float, yet it
    /// must read as 0.
    /// </summary>
    [Theory]
    [InlineData(-10f, -90f, 0f, 350f, 270f, 0f)]
    [InlineData(30f, 400f, -30f, 30f, 40f, 330f)]
    [InlineData(0f, -0.00001f, 0f, 0f, 0f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float readX, float readY, float readZ)
    {
        var e = RotationMath.ToEuler(RotationMath.Euler(x, y, z));
        Assert.Equal(new Vector3(readX, readY, readZ), new Vector3(MathF.Round(e.X, 2), MathF.Round(e.Y, 2), MathF.Round(e.Z, 2)));
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void A_blend_of_rotations_is_normalised_takes_the_short_way_and_holds_its_share_to_0_to_1(float fromYaw, float toYaw, float t, float yaw)
    {
        var q = RotationMath.Lerp(RotationMath.Euler(0, fromYaw, 0), RotationMath.Euler(0, toYaw, 0), t);
        Assert.Equal(1f, q.Length(), 5);
        Assert.Equal(yaw, RotationMath.ToEuler(q).Y, 2);
    }

    [Fact]
    public void A_look_rotation_keeps_world_up_so_the_camera_never_rolls()
    {
        // Equal steps towards -X and downwards give pitch 45, positive being down, and yaw 270,
        // counted from +Z towards +X.
        var e = RotationMath.ToEuler(RotationMath.LookRotation(new Vector3(-3, -3, 0)));
        Assert.Equal(new Vector3(45, 270, 0), new Vector3(MathF.Round(e.X, 2), MathF.Round(e.Y, 2), MathF.Round(e.Z, 2)));
    }
}
