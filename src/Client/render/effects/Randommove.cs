using System.Numerics;
using Engine;

/// <summary>
/// Moves its object by random amounts every frame on game time: through its physics body's velocity, or zigzagging (x
/// and z turn against a falling draw), or by plain random steps per axis.
/// </summary>
public sealed class Randommove : Component
{
    public Vector3 SpeedMin, SpeedMax;
    public bool velosityRandom;
    public bool zigzax;
    [NonSerialized] public Vector3 power, powerlast;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (velosityRandom)
        {
            if (GetComponent<Rigidbody>() is { } body) body.Velocity += Between(SpeedMin, SpeedMax) * dt;
            return;
        }
        if (zigzax)
        {
            power = Between(Vector3.Zero, SpeedMax);
            if (powerlast.X > power.X) power.X = -power.X;
            if (powerlast.Z > power.Z) power.Z = -power.Z;
            Transform.Position += power * dt;
            powerlast = power;
            return;
        }
        Transform.Position += Between(SpeedMin, SpeedMax) * dt;
    }

    static Vector3 Between(Vector3 min, Vector3 max) =>
        new(RandomSource.Range(min.X, max.X), RandomSource.Range(min.Y, max.Y), RandomSource.Range(min.Z, max.Z));
}
