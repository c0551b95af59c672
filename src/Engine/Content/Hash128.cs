using System.Globalization;

namespace Engine;

/// <summary>A 128-bit content hash in four words, as the bundle cache keys downloads.</summary>
public readonly record struct Hash128(uint U0, uint U1, uint U2, uint U3)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{U0:x8}{U1:x8}{U2:x8}{U3:x8}");
}
