using System.Numerics;
using Engine;

/// <summary>
/// Jumps its object to random offsets around where it started: first after firstRandomTime, then every tickRandomTime
/// seconds of unscaled time, tickCount + 1 jumps in all, in world or local position.
/// </summary>
public sealed class EffRandomTickPos : Component
{
    public float firstRandomTime;
    public float tickRandomTime;
    public int tickCount;
    public Vector3 randomMinPos, randomMaxPos;
    /// <summary>True works in world position, false in local position.</summary>
    public bool pos;
    [NonSerialized] public float activeTime;
    [NonSerialized] public float curTickCount;
    [NonSerialized] public Vector3 startPos;

    protected override void Start()
    {
        startPos = pos ? Transform.Position : Transform.LocalPosition;
        activeTime = Time.UnscaledTime;
    }

    protected override void Update()
    {
        if (curTickCount > tickCount) return;
        var now = Time.UnscaledTime;
        var elapsed = now - activeTime;
        if (!(curTickCount == 0 ? elapsed > firstRandomTime : elapsed > tickRandomTime)) return;
        var target = startPos + new Vector3(
            RandomSource.Range(randomMinPos.X, randomMaxPos.X),
            RandomSource.Range(randomMinPos.Y, randomMaxPos.Y),
            RandomSource.Range(randomMinPos.Z, randomMaxPos.Z));
        if (pos) Transform.Position = target;
        else Transform.LocalPosition = target;
        activeTime = now;
        curTickCount++;
    }
}
