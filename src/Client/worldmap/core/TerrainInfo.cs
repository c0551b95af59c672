using System.Numerics;
using Engine;

/// <summary>One terrain tile of the environment file.</summary>
public sealed class TerrainInfo
{
    public ushort mTerrainID;

    /// <summary>The tile's ground rectangle (x, z, width, depth).</summary>
    public Rect mTerrainRange;

    /// <summary>Where the tile's template is placed.</summary>
    public Vector3 mTerrainPos;

    /// <summary>Null when the file's string index for it was bad.</summary>
    public string? mPrefabName;
}
