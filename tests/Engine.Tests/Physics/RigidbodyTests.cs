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

        for (var i = 0; i < 10; i++) world.Frame(0.1);
        Time.TimeScale = 0f;
        world.Frame(0.1);

        var p = body.Transform.Position;
        Assert.Equal((2f, 0f, -1f), (MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3)));
    }
}
