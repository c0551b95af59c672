using System.Numerics;

namespace Engine;

/// <summary>
/// Emits, moves and ages particles in the object's own space, on game time, in steps no longer than the particle
/// time step (a long frame is cut into several). Its renderer on the same object draws them. Playing runs from play
/// until stopped, or for a system that does not loop until its cycle is over and its last particle has died; a
/// stopped system's particles live out their lives. Deactivating the object clears it.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();

    bool playing, emitting;
    float time, delay, emitDebt;

    /// <summary>True from play until stopped or, without a loop, until the cycle is over and every particle has died.</summary>
    public bool IsPlaying => playing;

    /// <summary>True while the system still gives out particles: playing, within its cycle.</summary>
    public bool IsEmitting => playing && emitting;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>Seconds since the last play, on game time.</summary>
    public float PlaybackTime => time;

    /// <summary>The box the live particles fill, in the system's own space.</summary>
    public Bounds LocalBounds => ParticleBounds();

    /// <summary>Starts from the beginning unless it is playing already; the start delay is drawn anew.</summary>
    public void Play()
    {
        if (playing) return;
        EnsureBuffers();
        playing = emitting = true;
        time = emitDebt = 0f;
        delay = MathF.Max(0f, main.startDelay.Pick());
    }

    /// <summary>Stops giving out particles; with clear the live ones go too, otherwise they live out their lives.</summary>
    public void Stop(bool clear = false)
    {
        playing = emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        count = 0;
        boundsDirty = true;
    }

    protected override void OnEnable()
    {
        if (main.playOnAwake) Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update()
    {
        if (!playing && count == 0) return;
        var left = Time.DeltaTime;
        var step = Time.MaximumParticleDeltaTime;
        if (!(step > 0f)) step = left;
        while (left > 0f)
        {
            var dt = MathF.Min(left, step);
            Simulate(dt);
            left -= dt;
        }
    }

    /// <summary>One step of the given seconds: the live particles age and move, then the emission of the step is given out.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsureBuffers();
        AgeAndMove(dt);
        if (playing) Emit(dt);
    }

    void Emit(float dt)
    {
        var from = time - delay;
        time += dt;
        var to = time - delay;
        if (to <= 0f) return;
        from = MathF.Max(from, 0f);
        var cycle = MathF.Max(main.duration, 1e-4f);
        if (!main.loop)
        {
            if (from >= cycle)
            {
                emitting = false;
                // Over once the last particle has died.
                if (count == 0) playing = false;
                return;
            }
            to = MathF.Min(to, cycle);
        }
        if (!emission.enabled) return;
        emitDebt += emission.rateOverTime * (to - from);
        var steady = (int)emitDebt;
        emitDebt -= steady;
        for (var i = 0; i < steady; i++) Spawn();
        // Bursts by cycle: a step that crosses into the next cycle fires both parts.
        while (from < to)
        {
            var cycleStart = MathF.Floor(from / cycle) * cycle;
            var end = MathF.Min(to, cycleStart + cycle);
            FireBursts(from - cycleStart, end - cycleStart);
            from = end;
        }
    }

    /// <summary>Every burst repeat whose time lies in [from, to) of a cycle.</summary>
    void FireBursts(float from, float to)
    {
        var list = emission.bursts;
        for (var b = 0; b < list.Length; b++)
        {
            var burst = list[b];
            var repeats = Math.Max(1, burst.cycleCount);
            for (var r = 0; r < repeats; r++)
            {
                var at = burst.time + r * burst.repeatInterval;
                if (at < from || at >= to) continue;
                for (var i = 0; i < burst.count; i++) Spawn();
            }
        }
    }

    /// <summary>The start point and direction of a new particle, by the emitter's shape.</summary>
    void StartOf(out Vector3 position, out Vector3 direction)
    {
        switch (shape.shapeType)
        {
            case ParticleShapeType.Sphere:
                direction = RandomSource.OnUnitSphere;
                position = direction * (shape.radius * MathF.Cbrt(RandomSource.Value));
                break;
            case ParticleShapeType.Cone:
                var disc = RandomSource.InsideUnitCircle;
                position = new Vector3(disc * shape.radius, 0f);
                // Tilted from the axis as far as the point lies from the disc's centre, so the cone opens evenly.
                var tilt = Math.Clamp(shape.angle, 0f, 90f) * RotationMath.Deg2Rad * disc.Length();
                var around = MathF.Atan2(disc.Y, disc.X);
                direction = new Vector3(MathF.Sin(tilt) * MathF.Cos(around), MathF.Sin(tilt) * MathF.Sin(around), MathF.Cos(tilt));
                break;
            default:
                position = Vector3.Zero;
                direction = RandomSource.OnUnitSphere;
                break;
        }
    }
}
