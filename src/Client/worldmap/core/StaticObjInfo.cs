using System.Numerics;

/// <summary>One scenery object of the environment file, filed under the terrain at position <see cref="mTerrainID"/>.</summary>
public sealed class StaticObjInfo
{
    /// <summary>Null when the file's string index for it was bad.</summary>
    public string? mName;

    public ushort mTerrainID;
    public Vector3 mPos;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 mDir;

    public Vector3 mScale;

    /// <summary>Null when the file's string index for it was bad.</summary>
    public string? mPrefabName;

    public float mRadius;
}
