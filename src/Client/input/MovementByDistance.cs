using Engine;

namespace GameFramework;

/// <summary>
/// Spreads a signed distance over a time at a steady speed and takes more distance while it runs; a request the
/// other way drops what was left of the last one.
/// </summary>
public sealed class MovementByDistance
{
    const float MinSpeed = 0.01f;

    public float reaminDistance;
    public float reaminTime;
    public float curSpeed = MinSpeed;
    public float dir = 1f;
    public bool isMoving;

    /// <summary>No time left for the distance means it is covered in the next step.</summary>
    public void AddDist(float dist, float time)
    {
        if (dir * dist < 0f)
        {
            dir = dist < 0f ? -1f : 1f;
            reaminDistance = MathF.Abs(dist);
            reaminTime = time;
        }
        else
        {
            reaminDistance += MathF.Abs(dist);
            reaminTime += time;
        }
        curSpeed = reaminTime > 0f ? MathF.Max(reaminDistance / reaminTime, MinSpeed) : float.PositiveInfinity;
        isMoving = true;
    }

    public bool IsEnd() => !isMoving;

    /// <summary>This frame's signed step over the unscaled frame time.</summary>
    public float Update()
    {
        if (!isMoving) return 0f;
        var dt = Time.UnscaledDeltaTime;
        var step = float.IsPositiveInfinity(curSpeed) ? reaminDistance : curSpeed * dt;
        if (step >= reaminDistance)
        {
            step = reaminDistance;
            reaminDistance = reaminTime = 0f;
            isMoving = false;
        }
        else
        {
            reaminDistance -= step;
            reaminTime = MathF.Max(reaminTime - dt, 0f);
        }
        return step * dir;
    }
}
