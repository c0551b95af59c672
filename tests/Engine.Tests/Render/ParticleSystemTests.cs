/*
 * Drives particle systems through simulated frames and checks emission, lifetime, pausing, time
 * stepping and cone directions. MakeSystem builds a configured system inside the current
 * TestWorld, and Run or world.Frame then advances that world. The TestWorld must therefore exist
 * before MakeSystem is called. Systems in one world advance together, so two of them can be
 * compared on the same timeline.
 */
using System.Numerics;

namespace Engine.Tests.Render;

public class ParticleSystemTests
{
    /// <summary>A system set up while its object is inactive, so it plays from its first frame once shown.</summary>
    static ParticleSystem MakeSystem(Action<ParticleSystem> setUp)
    {
        var o = new SceneObject("Fx");
        // Deactivating comes before AddComponent, so setUp can change duration, delay and bursts
        // before playback begins at SetActive(true).
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        o.AddComponent<ParticleSystemRenderer>();
        setUp(ps);
        o.SetActive(true);
        return ps;
    }

    static void Run(TestWorld world, float seconds, double dt = 1.0 / 60.0)
    {
        // The small tolerance keeps rounding in the summed steps from adding a frame: 0.1 s at
        // 1/60 s runs exactly six.
        for (var t = 0.0; t < seconds - 1e-6; t += dt) world.Frame(dt);
    }

    [Fact]
    public void A_rate_of_ten_for_one_second_emits_about_ten_and_bursts_fire_at_their_time()
    {
        using var world = new TestWorld();
        var steady = MakeSystem(ps =>
        {
            ps.main.duration = 1f;
            ps.main.loop = false;
            ps.emission.rateOverTime = 10f;
        });
        var bursting = MakeSystem(ps =>
        {
            ps.main.duration = 2f;
            ps.emission.rateOverTime = 0f;
            // The second burst emits 2 particles per cycle, at 1.0, 1.2 and 1.4 s. With the 5 from
            // 0.5 s, the count goes 0, 5, 7, 11 at the checks near 0.45, 0.55, 1.05 and 1.55 s.
            ps.emission.bursts = [new ParticleBurst(0.5f, 5), new ParticleBurst(1f, 2, cycleCount: 3, repeatInterval: 0.2f)];
        });

        Run(world, 0.45f);
        Assert.Equal(0, bursting.ParticleCount);
        Run(world, 0.1f);
        Assert.Equal(5, bursting.ParticleCount);
        Run(world, 0.5f);
        Assert.Equal(7, bursting.ParticleCount);
        Run(world, 0.5f);

        Assert.Equal(11, bursting.ParticleCount);
        // The range leaves room for the tenth particle, which falls right on the end of the
        // one-second duration.
        Assert.InRange(steady.ParticleCount, 9, 10);
        Assert.False(steady.IsEmitting);
        Assert.True(steady.IsPlaying, "its particles still live");
    }

    [Fact]
    public void A_system_without_a_loop_plays_for_its_delay_duration_and_lifetime_and_a_looping_one_until_stopped()
    {
        using var world = new TestWorld();
        var once = MakeSystem(ps =>
        {
            ps.main.loop = false;
            ps.main.startDelay = ParticleRange.Constant(0.5f);
            ps.main.duration = 1f;
            ps.main.startLifetime = ParticleRange.Constant(1f);
        });
        var looping = MakeSystem(ps => ps.main.duration = 0.5f);

        // Delay 0.5, duration 1 and lifetime 1 add up to 2.5 s, so the checks at 2.4 and 2.6 s sit
        // on either side of the end.
        Run(world, 2.4f);
        Assert.True(once.IsPlaying);
        Run(world, 0.2f);
        Assert.Equal((false, 0), (once.IsPlaying, once.ParticleCount));

        Assert.True(looping.IsEmitting);
        // Stop ends IsPlaying at once, even with particles left, unlike a system that runs out.
        // Their count then holds for 0.1 s, and deactivating the object clears it.
        looping.Stop();
        Assert.Equal((false, false), (looping.IsPlaying, looping.IsEmitting));
        var left = looping.ParticleCount;
        Run(world, 0.1f);
        Assert.Equal(left, looping.ParticleCount);
        looping.SceneObject.SetActive(false);
        Assert.Equal(0, looping.ParticleCount);
    }

    [Fact]
    public void Time_standing_still_freezes_the_particles_where_they_are()
    {
        using var world = new TestWorld();
        var ps = MakeSystem(ps => ps.shape.shapeType = ParticleShapeType.Sphere);
        Run(world, 0.5f);
        var positions = ps.Positions.ToArray();

        Time.TimeScale = 0f;
        // Sixty frames still run here, so the unchanged positions come from the time scale and not
        // from a lack of updates.
        Run(world, 1f);

        Assert.True(ps.IsPlaying);
        Assert.Equal(positions, ps.Positions.ToArray());
    }

    [Theory]
    [InlineData(0.03f, 0)]
    [InlineData(1f, 3)]
    public void A_long_frame_is_simulated_in_particle_steps(float particleStep, int alive)
    {
        using var world = new TestWorld();
        QualitySettings.MaximumParticleTimeStep = particleStep;
        var ps = MakeSystem(ps =>
        {
            ps.emission.rateOverTime = 0f;
            ps.emission.bursts = [new ParticleBurst(0.1f, 3)];
            ps.main.startLifetime = ParticleRange.Constant(0.05f);
        });

        world.Frame(0.3);

        // In steps of 0.03 s the burst at 0.1 s has lived and died inside the frame; in one step it is just born.
        Assert.Equal(alive, ps.ParticleCount);
    }

    [Fact]
    public void Cones_send_particles_within_their_angle_and_the_same_seed_gives_the_same_particles()
    {
        using var world = new TestWorld();
        Vector3[] Emit()
        {
            // Seeding before the system is made lets both calls of Emit draw the same random
            // sequence; the final comparison depends on it.
            RandomSource.InitState(7);
            var ps = MakeSystem(ps =>
            {
                ps.emission.rateOverTime = 0f;
                ps.emission.bursts = [new ParticleBurst(0f, 50)];
                // With radius zero the particles start at the origin, so a normalized position is
                // also the direction of travel.
                ps.shape.radius = 0f;
                ps.shape.angle = 30f;
                ps.main.startSpeed = new ParticleRange(1f, 2f);
            });
            world.Frame(0.02);
            // The first frame fires the burst at time 0; this one carries the particles away from
            // the origin, where Normalize would have no direction to give.
            world.Frame(0.5);
            return ps.Positions.ToArray();
        }

        var first = Emit();
        Assert.Equal(50, first.Length);
        // The angle to the cone's +z axis is the arccosine of the unit vector's z; the extra 0.01
        // degrees absorbs float rounding.
        Assert.All(first, p => Assert.InRange(MathF.Acos(Vector3.Normalize(p).Z) * RotationMath.Rad2Deg, 0f, 30.01f));
        Assert.Equal(first, Emit());
    }
}
