using System.Numerics;
using Engine;

namespace GameFramework;

/// <summary>
/// Gives an object an inertial spin, in place about its own diagonal or about the world's up axis through a centre,
/// stepped in the fixed physics step. Once the spin reaches its target speed the target drops to zero and it eases out.
/// </summary>
public sealed class InertiaRotate : Component
{
    const float MinTargetSpeed = 1.5f;

    public Transform? mTransform;
    public bool IsRotateLocal = true;
    /// <summary>Degrees per second.</summary>
    public float MaxRotateSpeed = 120f;
    public float SpeedScale = 20f;
    public float targetRotateSpeed;
    public float curRotateSpeed;
    public Vector3 rotateCenter;
    public bool isRotate;

    static readonly Vector3 Diagonal = Vector3.Normalize(Vector3.One);

    protected override void Awake()
    {
        targetRotateSpeed = curRotateSpeed = 0f;
        isRotate = false;
    }

    public void SetTarget(Transform? trans) => mTransform = trans;

    public void SetRotateCenter(Vector3 vRotCenter)
    {
        rotateCenter = vRotCenter;
        IsRotateLocal = false;
    }

    public void SetRotateSelf() => IsRotateLocal = true;

    /// <summary>Adds to the target speed, which never drops below 1.5 degrees per second either way nor goes past the limit.</summary>
    public void AddRotateSpeed(float speed)
    {
        targetRotateSpeed += speed;
        var sign = targetRotateSpeed < 0f ? -1f : 1f;
        var magnitude = MathF.Abs(targetRotateSpeed);
        if (magnitude <= MinTargetSpeed) targetRotateSpeed = MinTargetSpeed * sign;
        else if (magnitude > MaxRotateSpeed) targetRotateSpeed = MaxRotateSpeed * sign;
        isRotate = true;
    }

    public void Stop()
    {
        targetRotateSpeed = curRotateSpeed = 0f;
        isRotate = false;
    }

    protected override void FixedUpdate()
    {
        if (!isRotate) return;
        var dt = Time.DeltaTime;
        curRotateSpeed += (targetRotateSpeed - curRotateSpeed) * MathX.Clamp01(dt * SpeedScale);
        if (MathX.Approximately(curRotateSpeed, targetRotateSpeed))
        {
            if (MathF.Abs(targetRotateSpeed) >= 1f) targetRotateSpeed = 0f;
            else
            {
                Stop();
                return;
            }
        }
        if (mTransform == null) return;
        var degrees = curRotateSpeed * dt;
        if (IsRotateLocal) mTransform.Rotate(Diagonal, degrees, worldSpace: false);
        else mTransform.RotateAround(rotateCenter, Vector3.UnitY, degrees);
    }
}
