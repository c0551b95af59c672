using System.Numerics;
using Engine;
using Lua;

/// <summary>
/// The world map's shared render queues, heights and distances. The heights above the flat ground are read anew each
/// time, so a new flat height moves everything placed afterwards; scripts read and adjust the rest.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public static class BigMapConst
{
    public const int RQ_Terrain = 1970;
    public const int RQ_Shadow = 1980;
    public const int RQ_MarchLine = 1990;
    public const int RQ_StaticModel = 2000;
    public const int RQ_DynamicModel = 2010;
    public const int RQ_MyCastle = 2040;
    public const int RQ_Sky = 2060;
    public const int RQ_Effect = 3000;

    /// <summary>The table cache's character model type.</summary>
    [ScriptVisible] public const int MarchArmyModelType = 0;
    [ScriptVisible] public const int NPCModelType = 0;

    /// <summary>Degrees between the facings of march army models.</summary>
    public const int MarchArmyModelAngleInterval = 18;

    /// <summary>The no-position marker.</summary>
    [ScriptVisible] public static Vector3 InvalidV3 { get; set; } = new(float.MinValue, float.MaxValue, float.MinValue);

    [ScriptVisible] public static Quaternion UIFixedRotation { get; set; } = RotationMath.Euler(37, 45, 0);
    [ScriptVisible] public static Quaternion EffectFixedRotation { get; set; } = RotationMath.Euler(37, 45, 0);

    /// <summary>The flat ground's height; the scripts' map-size call overwrites it.</summary>
    [ScriptVisible] public static float TerrainFlat { get; set; } = 10f;

    /// <summary>How far behind the camera's ground point, along its 45-degree heading, armies are still drawn.</summary>
    [ScriptVisible] public static float CullingDistNear { get; set; } = -5f;

    /// <summary>How far ahead of it buildings, NPCs, armies and scenery are drawn.</summary>
    [ScriptVisible] public static float CullingDistFar { get; set; } = 20f;

    /// <summary>Buildings, NPCs and march sections stand here.</summary>
    [ScriptVisible] public static float ModelYPos => TerrainFlat + 0.05f;
    [ScriptVisible] public static float TerritoryLineYPos => TerrainFlat + 0.06f;
    [ScriptVisible] public static float MarchLineYPos => TerrainFlat + 0.08f;

    /// <summary>Back to the built-in values.</summary>
    internal static void Reset()
    {
        InvalidV3 = new(float.MinValue, float.MaxValue, float.MinValue);
        UIFixedRotation = EffectFixedRotation = RotationMath.Euler(37, 45, 0);
        TerrainFlat = 10f;
        CullingDistNear = -5f;
        CullingDistFar = 20f;
    }
}
