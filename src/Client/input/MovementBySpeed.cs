using System.Numerics;
using Engine;

namespace GameFramework;

/// <summary>
/// Turns a target speed into this frame's displacement: the speed closes a share of its gap to the target each
/// frame, and once it is within 0.2 of it the target drops to zero, so the motion eases out and stops.
/// </summary>
public sealed class MovementBySpeed
{
    const float Near = 0.2f;

    public Vector3 tarSpeed;
    public Vector3 curSpeed;
    public bool isMoving;
    /// <summary>Share of the remaining speed difference closed per frame, 0 to 1.</summary>
    public float lerpSpeed;

    public MovementBySpeed(float lerpSpeed) => this.lerpSpeed = lerpSpeed;

    public void SetLerpSpeed(float lerpSpeed) => this.lerpSpeed = lerpSpeed;

    public void SetSpeed(Vector3 aimSpeed)
    {
        tarSpeed = aimSpeed;
        isMoving = true;
    }

    public bool IsEnd() => !isMoving;

    /// <summary>This frame's displacement over the unscaled frame time; also the frame it stops.</summary>
    public Vector3 Update()
    {
        if (!isMoving) return Vector3.Zero;
        curSpeed += (tarSpeed - curSpeed) * MathX.Clamp01(lerpSpeed);
        var displacement = curSpeed * Time.UnscaledDeltaTime;
        if (MathF.Abs(tarSpeed.X - curSpeed.X) <= Near && MathF.Abs(tarSpeed.Z - curSpeed.Z) <= Near)
        {
            if (tarSpeed.LengthSquared() >= 1e-10f) tarSpeed = Vector3.Zero;
            else
            {
                curSpeed = Vector3.Zero;
                isMoving = false;
            }
        }
        return displacement;
    }
}
