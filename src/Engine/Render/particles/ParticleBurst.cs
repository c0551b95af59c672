namespace Engine;

/// <summary>A number of particles emitted at once, at a time of each emission cycle, repeated a number of times.</summary>
[Serializable]
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float time;
    public int count;
    /// <summary>How many times it fires in a cycle (at least once).</summary>
    public int cycleCount;
    /// <summary>Seconds between its repeats.</summary>
    public float repeatInterval;

    public ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }
}
