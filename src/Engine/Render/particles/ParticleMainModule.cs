namespace Engine;

/// <summary>
/// A particle system's timing and what each particle starts with. One emission cycle lasts the duration; a looping
/// system repeats it until stopped. The multipliers are the largest values a particle can start with.
/// </summary>
[Serializable]
public sealed class ParticleMainModule
{
    public float duration = 5f;
    public bool loop = true;
    /// <summary>Plays from the start whenever the object becomes active.</summary>
    public bool playOnAwake = true;
    /// <summary>Seconds from play until the first emission.</summary>
    public ParticleRange startDelay;
    /// <summary>Seconds each particle lives.</summary>
    public ParticleRange startLifetime = ParticleRange.Constant(5f);
    /// <summary>World units per second along the emitted direction.</summary>
    public ParticleRange startSpeed = ParticleRange.Constant(5f);
    /// <summary>Width and height of each particle in world units.</summary>
    public ParticleRange startSize = ParticleRange.Constant(1f);
    public Color startColor = Color.White;
    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;

    public float StartDelayMultiplier => startDelay.Largest;
    public float StartLifetimeMultiplier => startLifetime.Largest;
    public float StartSpeedMultiplier => startSpeed.Largest;
    public float StartSizeMultiplier => startSize.Largest;
}
