using Engine;

/// <summary>As its object starts, takes the x, y and z of its rotation each from a fresh random rotation and keeps w.</summary>
public sealed class Randomrotation : Component
{
    protected override void Start()
    {
        var q = Transform.Rotation;
        q.X = RandomSource.Rotation.X;
        q.Y = RandomSource.Rotation.Y;
        q.Z = RandomSource.Rotation.Z;
        Transform.Rotation = q;
    }
}
