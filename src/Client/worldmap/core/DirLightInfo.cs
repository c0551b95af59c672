using System.Numerics;
using Engine;

/// <summary>The map's directional light.</summary>
public sealed class DirLightInfo
{
    public Vector3 mDir;
    public Color mColor;
    public float mIntensity;
}
