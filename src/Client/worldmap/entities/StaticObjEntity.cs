using System.Numerics;
using Engine;

/// <summary>A scenery object of the environment file, drawn only while its terrain's visibility group sees it.</summary>
public sealed class StaticObjEntity : BigMapEntity
{
    public Vector3 mPos;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 mDir;

    public Vector3 mScale;
    public string? mResName;

    /// <summary>Bounding radius.</summary>
    public float mRad;

    public override eBigMapEntityType GetEntityType() => eBigMapEntityType.StaticObj;

    public override uint GetMask() => Mask_StaticObj;

    public override bool IsInRect(Rect rect, bool moreAccurate) => rect.Contains2D(mPos);

    public override string? GetMainResName() => mResName;
}
