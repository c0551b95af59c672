namespace Engine;

/// <summary>A start value of a particle: taken evenly between the two ends for each particle; equal ends make it constant.</summary>
[Serializable]
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static ParticleRange Constant(float value) => new(value, value);

    /// <summary>The largest value a particle can start with.</summary>
    public readonly float Largest => MathF.Max(min, max);

    /// <summary>A value for one particle.</summary>
    public readonly float Pick() => min == max ? min : RandomSource.Range(min, max);
}
