using Engine;

/// <summary>Ambient lighting: mode 0 sky-based, 1 three colours, 3 one flat colour, 4 custom.</summary>
public sealed class EnvLightInfo
{
    public int mMode;

    /// <summary>Always three; mode 3 uses the first, mode 1 all three.</summary>
    public readonly Color[] mColors = new Color[3];
}
