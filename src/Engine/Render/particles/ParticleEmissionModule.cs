namespace Engine;

/// <summary>How a particle system gives out particles: steadily over time and in bursts; disabled, it emits none.</summary>
[Serializable]
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];

    public float RateOverTimeMultiplier => rateOverTime;
}
