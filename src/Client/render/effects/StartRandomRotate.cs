using Engine;

namespace EffectNameSpace;

/// <summary>Turns its object once as it starts, in its own space, by whole degrees drawn per axis from minimum up to (not including) maximum.</summary>
public sealed class StartRandomRotate : Component
{
    public int Min_x, Min_y, Min_z;
    public int Max_x, Max_y, Max_z;

    protected override void Start() =>
        Transform.Rotate(new(Angle(Min_x, Max_x), Angle(Min_y, Max_y), Angle(Min_z, Max_z)));

    static int Angle(int min, int max) => min == max ? min : RandomSource.Range(min, max);
}
