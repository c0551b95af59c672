/*
 * Compares ParticleSystem.Simulate with a bare loop over the system's own arrays. Setup fills the
 * system to exactly 10,000 particles that outlive the run, so each step handles the same number.
 * Both benchmarks then advance that one system by the same Step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

/// <summary>
/// One simulation step of a particle system holding 10,000 live particles, beside a plain loop that ages and moves the
/// same particle arrays, dropping the dead ones the same way.
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    const int ParticleCount = 10_000;
    const float Step = 1f / 60f;
    ParticleSystem system = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        _ = new EngineRuntime(new SteppedClock());
        var o = new SceneObject("Fx");
        // Kept inactive while it is configured, so the system starts only at the explicit Play,
        // with its settings complete.
        o.SetActive(false);
        system = o.AddComponent<ParticleSystem>();
        system.main.maxParticles = ParticleCount;
        system.main.loop = false;
        system.main.duration = 1e6f;
        // Lives long enough that every particle stays alive through the whole run.
        system.main.startLifetime = ParticleRange.Constant(1e9f);
        system.main.startSpeed = new ParticleRange(0.5f, 2f);
        // No steady emission: the single burst at time 0 supplies all the particles, and the first
        // Simulate releases it.
        system.emission.rateOverTime = 0f;
        system.emission.bursts = [new ParticleBurst(0f, ParticleCount)];
        system.shape.shapeType = ParticleShapeType.Sphere;
        system.main.playOnAwake = false;
        o.SetActive(true);
        system.Play();
        system.Simulate(Step);
        if (system.ParticleCount != ParticleCount) throw new InvalidOperationException($"{system.ParticleCount} particles live");
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var n = system.count;
        Vector3[] positions = system.positions, velocities = system.velocities;
        float[] ages = system.ages, lifetimes = system.lifetimes, sizes = system.sizes;
        var colors = system.colors;
        // The index moves on only past a living particle. With n = 5 and a dead one at 1, n drops
        // to 4, entry 4 is copied over entry 1, and index 1 is tested again because the particle
        // moved there has not been aged yet.
        for (var i = 0; i < n;)
        {
            var age = ages[i] + Step;
            if (age >= lifetimes[i])
            {
                n--;
                positions[i] = positions[n];
                velocities[i] = velocities[n];
                ages[i] = ages[n];
                lifetimes[i] = lifetimes[n];
                sizes[i] = sizes[n];
                colors[i] = colors[n];
                continue;
            }
            ages[i] = age;
            positions[i] += velocities[i] * Step;
            i++;
        }
        system.count = n;
    }

    [Benchmark]
    public void SystemStep() => system.Simulate(Step);
}
