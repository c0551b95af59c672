using System.Numerics;
using Engine;

namespace GameFramework;

/// <summary>
/// The strategy camera's limits: the box its position keeps to, the largest pan speed, the pitch range and the
/// heights and fields of view of its zooms. The home city also keeps its rotation centre and radius here.
/// </summary>
public sealed class CameraLimitParam
{
    public Vector3 bonudsMin;
    public Vector3 bonudsMax;
    public Vector2 farCenterHome;
    public float radiusHome;
    /// <summary>Limit of each of x and z of an inertial pan's target speed.</summary>
    public float maxSpeed;
    public bool enablePitch;
    public Vector2 pitchRange;
    /// <summary>Kept for the scenes that set it; no move applies a yaw limit.</summary>
    public bool enableYaw;
    public Vector2 yawRange;
    public float maxYForZoom;
    public float minYForZoom;
    /// <summary>Field-of-view limits of <see cref="SLGCameraControl.SafeZoom"/>; each counts only above 1.</summary>
    public float mMinFov;
    public float mMaxFov;

    public CameraLimitParam() => Clear();

    /// <summary>No box, no speed limit, no pitch, no field-of-view range; the home values and zoom heights stay.</summary>
    public void Clear()
    {
        bonudsMin = new Vector3(float.MinValue);
        bonudsMax = new Vector3(float.MaxValue);
        maxSpeed = float.MaxValue;
        enablePitch = false;
        pitchRange = Vector2.Zero;
        enableYaw = false;
        yawRange = Vector2.Zero;
        mMinFov = 0f;
        mMaxFov = 0f;
    }

    public void SetBoundsX(float minX, float maxX) => (bonudsMin.X, bonudsMax.X) = (minX, maxX);

    public void SetBoundsY(float minY, float maxY) => (bonudsMin.Y, bonudsMax.Y) = (minY, maxY);

    public void SetBoundsZ(float minZ, float maxZ) => (bonudsMin.Z, bonudsMax.Z) = (minZ, maxZ);

    /// <summary>The box of a scene box shape at its object's position; the object's rotation and scale are not applied.</summary>
    public void SetBoundsFromBoxCollider(BoxCollider box)
    {
        var centre = box.Transform.Position + box.Center;
        bonudsMin = centre - box.Size * 0.5f;
        bonudsMax = centre + box.Size * 0.5f;
    }

    /// <summary>The home city's box, its rotation centre on the ground, and zoom heights 15 beyond the box.</summary>
    public void SetBoundsForHome(BoxCollider box, Vector3 vRotCenter)
    {
        SetBoundsFromBoxCollider(box);
        farCenterHome = new Vector2(vRotCenter.X, vRotCenter.Z);
        radiusHome = Vector2.Distance(farCenterHome, new Vector2(bonudsMin.X, bonudsMin.Z));
        minYForZoom = MathF.Max(bonudsMin.Y - 15f, 1f);
        maxYForZoom = bonudsMax.Y + 15f;
    }

    /// <summary>Inside the box, its faces included.</summary>
    public bool IsInBonuds(Vector3 pos) =>
        pos.X >= bonudsMin.X && pos.Y >= bonudsMin.Y && pos.Z >= bonudsMin.Z &&
        pos.X <= bonudsMax.X && pos.Y <= bonudsMax.Y && pos.Z <= bonudsMax.Z;

    public void ConstrainedInBounds(ref Vector3 pos) => pos = Vector3.Min(Vector3.Max(pos, bonudsMin), bonudsMax);

    /// <summary>
    /// Whether the camera may move to the new position. A zoom may not leave the box; a pan that would is held at
    /// its faces, unless the camera was outside already, when it moves freely.
    /// </summary>
    public bool CheckMove(Vector3 oldPos, ref Vector3 newPos, bool isZoom)
    {
        if (IsInBonuds(newPos)) return true;
        if (isZoom) return false;
        if (IsInBonuds(oldPos)) ConstrainedInBounds(ref newPos);
        return true;
    }
}
