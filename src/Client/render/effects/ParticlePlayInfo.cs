using System.Numerics;
using Engine;
using Lua;

/// <summary>A play asked for before the effect's template arrived: the id the script already has and the play's arguments.</summary>
public sealed class ParticlePlayInfo
{
    public int particleObjId;
    public SceneObject? parent;
    public Vector3 pos, scale;
    /// <summary>Held until the play happens or is dropped, then released.</summary>
    public LuaFunction? onGameObjectLoaded;
    public bool useWorldRotation;
    public Quaternion worldRotation;
}
