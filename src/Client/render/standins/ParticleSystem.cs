using Engine;

/// <summary>
/// Stand-in for the engine's particle system until the effects subsystem comes: it carries the timing settings
/// an effect's play time is measured from, and emits nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Seconds one emission cycle lasts.</summary>
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public float startDelayMultiplier = 1f;
    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 5f;
    public float startLifetimeMultiplier = 1f;
    public bool emissionEnabled = true;
    /// <summary>Particles per second; 0 or less emits only bursts.</summary>
    public float rateOverTime = 10f;
    public float rateOverTimeMultiplier = 1f;
}
