using System.Numerics;

namespace Engine;

// The live particles: parallel arrays made once for the most particles the system may hold, dense from index 0.
public sealed partial class ParticleSystem
{
    internal Vector3[] positions = [];
    internal Vector3[] velocities = [];
    internal float[] ages = [];
    internal float[] lifetimes = [];
    internal float[] sizes = [];
    internal Color32[] colors = [];
    internal int count;
    Bounds bounds;
    bool boundsDirty;

    /// <summary>Where each live particle is, in the system's own space.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Each live particle's width and height.</summary>
    public ReadOnlySpan<float> Sizes => sizes.AsSpan(0, count);

    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, count);

    void EnsureBuffers()
    {
        var capacity = Math.Max(1, main.maxParticles);
        if (positions.Length == capacity) return;
        Array.Resize(ref positions, capacity);
        Array.Resize(ref velocities, capacity);
        Array.Resize(ref ages, capacity);
        Array.Resize(ref lifetimes, capacity);
        Array.Resize(ref sizes, capacity);
        Array.Resize(ref colors, capacity);
        count = Math.Min(count, capacity);
    }

    void Spawn()
    {
        if (count >= positions.Length) return;
        StartOf(out var position, out var direction);
        var i = count++;
        positions[i] = position;
        velocities[i] = direction * main.startSpeed.Pick();
        ages[i] = 0f;
        lifetimes[i] = main.startLifetime.Pick();
        sizes[i] = main.startSize.Pick();
        colors[i] = main.startColor.ToColor32();
        boundsDirty = true;
    }

    /// <summary>A dead particle takes the last one's place, so the live ones stay dense.</summary>
    void AgeAndMove(float dt)
    {
        var n = count;
        for (var i = 0; i < n;)
        {
            var age = ages[i] + dt;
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
            positions[i] += velocities[i] * dt;
            i++;
        }
        boundsDirty |= n > 0 || count > 0;
        count = n;
        if (n == 0 && !emitting) playing = false;
    }

    /// <summary>The box of the live particles, each as wide as its size; found when asked, once per change.</summary>
    Bounds ParticleBounds()
    {
        if (!boundsDirty) return bounds;
        boundsDirty = false;
        if (count == 0) return bounds = default;
        Vector3 min = positions[0], max = min;
        var size = 0f;
        for (var i = 0; i < count; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
            size = MathF.Max(size, sizes[i]);
        }
        var half = new Vector3(size / 2f);
        return bounds = Bounds.FromMinMax(min - half, max + half);
    }
}
