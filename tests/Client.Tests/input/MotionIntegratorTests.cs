/*
 * Checks the movement helpers by stepping a ClientWorld's clock by hand and comparing what they
 * report with sums worked out in advance. The plain integrators have no scene object: a test steps
 * the host, calls Update once and reads the displacement for that frame, so the two calls must
 * stay paired. The inertia components sit on scene objects and are driven by the host's steps
 * alone, so their tests only step and then read speed and position. Orbit timing needs no clock,
 * as InitTime works out the legs in one pass.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.Input;

/// <summary>The integrators on the world's stepped clock: frames of 1/60 s, fixed steps of 0.02 s.</summary>
public sealed class MotionIntegratorTests
{
    /// <summary>
    /// Length of one host step in seconds; it turns a displacement back into a speed, so it must
    /// match the world's frame rate.
    /// </summary>
    const float Frame = 1f / 60f;

    [Fact]
    public void A_speed_eases_towards_its_target_by_the_factor_then_eases_out_to_rest()
    {
        using var world = new ClientWorld();
        var move = new MovementBySpeed(0.67f);
        move.SetSpeed(new Vector3(10, 0, 0));
        var speeds = new List<float>();
        // The cap of 100 keeps a movement that never ends from hanging the test; the count
        // assertion below then fails instead.
        while (!move.IsEnd() && speeds.Count < 100)
        {
            world.Host.Step();
            var step = move.Update();
            // The frame that stops still moves at the speed it had; the speed is zero afterwards.
            var speed = move.IsEnd() ? step.X / Frame : move.curSpeed.X;
            Assert.Equal(speed * Frame, step.X, 5);
            speeds.Add(speed);
            // The fourth speed is 9.641 + 0.67 * 0.359 = 9.881, close enough to 10 for the target
            // to be dropped to zero, which starts the easing out.
            if (speeds.Count == 4) Assert.Equal(Vector3.Zero, move.tarSpeed);
        }
        // An update closes 0.67 of the gap to the target: 0 + 0.67 * 10 = 6.7, then 6.7 + 0.67 *
        // 3.3 = 8.911, then 8.911 + 0.67 * 1.089 = 9.641.
        Assert.Equal([6.7f, 8.911f, 9.641f], speeds.Take(3).Select(s => MathF.Round(s, 3)));
        Assert.True(speeds.Count is > 5 and < 100, $"{speeds.Count} frames");
        Assert.InRange(speeds[^1], 0f, 0.2f);
        Assert.Equal(Vector3.Zero, move.curSpeed);
        Assert.Equal(Vector3.Zero, move.Update());
    }

    [Fact]
    public void A_distance_runs_at_a_steady_speed_a_reversal_drops_the_rest_and_no_time_covers_it_in_the_next_step()
    {
        using var world = new ClientWorld();
        var turn = new MovementByDistance();
        turn.AddDist(30, 0.5f);
        Assert.Equal(60f, turn.curSpeed);
        // The opposite sign discards the 30 still to go instead of subtracting from it: 10 remain
        // over 0.2 s, so the speed is 50 and the direction -1.
        turn.AddDist(-10, 0.2f);
        Assert.Equal((10f, 0.2f, 50f, -1f), (turn.reaminDistance, turn.reaminTime, turn.curSpeed, turn.dir));
        var covered = 0f;
        var frames = 0;
        while (!turn.IsEnd())
        {
            world.Host.Step();
            covered += turn.Update();
            frames++;
        }
        Assert.Equal(-10f, covered, 4);
        // 0.2 s is 12 frames of 1/60 s; a thirteenth is allowed for float rounding. The last step
        // covers only what is left, so the sum is still exactly -10.
        Assert.InRange(frames, 12, 13);

        var slow = new MovementByDistance();
        // 0.001 over 1 s would be a speed of 0.001; it is raised to the floor of 0.01.
        slow.AddDist(0.001f, 1);
        Assert.Equal(0.01f, slow.curSpeed);

        foreach (var time in new[] { 0f, -1f })
        {
            var now = new MovementByDistance();
            now.AddDist(7, time);
            world.Host.Step();
            Assert.Equal(7f, now.Update());
            Assert.True(now.IsEnd());
        }
        var nothing = new MovementByDistance();
        nothing.AddDist(0, 0);
        Assert.Equal(0f, nothing.Update());
        Assert.True(nothing.IsEnd());
    }

    /// <summary>
    /// A leg belongs to the node it arrives at, so the first node has none. By default p1 is the
    /// leg's seconds; with useP1AsSpeed the time is length over p1, here 10 / 4 = 2.5. The fourth
    /// node is also 10 away (0, 6, 8), but its speed of 0 is replaced by 1, giving 10 s. The
    /// negative time of the last leg becomes 0.
    /// </summary>
    [Fact]
    public void Orbit_legs_take_their_time_a_speed_leg_without_speed_flies_at_one_and_none_takes_less_than_nothing()
    {
        using var world = new ClientWorld();
        var orbit = new CameraOrbitData
        {
            mOrbitNodeList =
            [
                new() { position = Vector3.Zero },
                new() { position = new Vector3(3, 4, 0), p1 = 2.5f },
                new() { position = new Vector3(3, 4, 10), useP1AsSpeed = true, p1 = 4 },
                new() { position = new Vector3(3, 10, 18), useP1AsSpeed = true, p1 = 0 },
                new() { position = Vector3.Zero, p1 = -2 },
            ],
        };
        orbit.InitTime();
        Assert.Equal([2.5f, 2.5f, 10f, 0f], orbit.mOrbitNodeList.Skip(1).Select(n => n.time));
        Assert.Equal(1f, orbit.mOrbitNodeList[3].p1);
        Assert.Equal(["[CameraOrbitData.InitTime] invalid p1! i=3", "[CameraOrbitData.InitTime] negative leg time! i=4, time=-2"], world.Errors());

        // A null list and a lone node have no legs to time, so neither throws nor adds to the two
        // errors above, even with a p1 of -1.
        new CameraOrbitData { mOrbitNodeList = null }.InitTime();
        new CameraOrbitData { mOrbitNodeList = [new() { p1 = -1 }] }.InitTime();
        Assert.Equal(2, world.Errors().Count);
    }

    [Fact]
    public void An_inertial_glide_drops_an_opposite_speed_at_once_follows_its_range_and_reports_its_rest_after_stop()
    {
        using var world = new ClientWorld();
        var glide = new SceneObject("Map").AddComponent<InertiaMove>();
        glide.SetRange(new Rect(-5, -100, 10, 200));
        var moving = 0;
        var rested = 0;
        glide.mOnMoving = () => moving++;
        glide.mOnMoveStoped = () => rested++;

        glide.Moving(new Vector3(20, 0, 0));
        world.Host.Step(30);
        Assert.True(glide.mCurrentSpeed.X > 15);
        Assert.True(moving > 0);
        glide.Moving(new Vector3(-500, 0, 0));
        // Reversing zeroes the current speed at once rather than easing through it, and the
        // requested -500 is limited to -200.
        Assert.Equal((0f, -200f), (glide.mCurrentSpeed.X, glide.mTargetSpeed.X));
        world.Host.Step(60);
        // The range spans x from -5 to -5 + 10 = 5. With a negative target speed the object comes
        // to rest on the upper edge, 5.
        Assert.Equal(5f, glide.Transform.Position.X);

        glide.Stop();
        world.Host.Step(120);
        Assert.False(glide.IsMoving());
        Assert.Equal(1, rested);
        Assert.Equal(Vector3.Zero, glide.mCurrentSpeed);
    }

    [Fact]
    public void A_spin_speed_stays_between_one_and_a_half_and_the_limit_and_eases_out_once_reached()
    {
        using var world = new ClientWorld();
        var spin = new SceneObject("Globe").AddComponent<InertiaRotate>();
        foreach (var (add, target) in new[] { (1f, 1.5f), (-1f, -1.5f), (500f, 120f), (-500f, -120f) })
        {
            // Stopping first clears the previous target, so the addition starts from zero and the
            // clamped value can be compared directly.
            spin.Stop();
            spin.AddRotateSpeed(add);
            Assert.Equal(target, spin.targetRotateSpeed);
        }

        spin.Stop();
        spin.SetTarget(spin.Transform);
        spin.SetRotateCenter(new Vector3(10, 0, 0));
        spin.AddRotateSpeed(90);
        world.Host.Step(60);
        // Reaching the target speed clears the target, yet the spin goes on while the current
        // speed eases out.
        Assert.Equal(0f, spin.targetRotateSpeed);
        Assert.True(spin.isRotate);
        var p = spin.Transform.Position;
        // The object started at the origin, 10 from the centre, and must keep that radius in the
        // xz plane while it orbits.
        Assert.Equal(10f, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(10, 0)), 3);
        Assert.True(p.Z != 0f);
        world.Host.Step(600);
        Assert.False(spin.isRotate);
        Assert.Equal(0f, spin.curRotateSpeed);
    }
}
