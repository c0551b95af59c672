using System.Numerics;
using Engine;

/// <summary>Turns its object about its own y axis at a steady rate on game time.</summary>
public sealed class SimpleRotate : Component
{
    public float DegPerSec = 90f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegPerSec * Time.DeltaTime, 0f));
}
