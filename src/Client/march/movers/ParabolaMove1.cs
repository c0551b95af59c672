using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

/// <summary>A ballistic flight under a gravity of -10: the launch velocity lands it on the end in the flight time, and it tilts with its vertical speed.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class ParabolaMove1 : ArcFlight
{
    public const float G = -10.0f;

    Vector3 mSpeed;
    Vector3 mGravity;
    float mCounterTime;
    Vector3 mCurrentAngle;

    /// <summary>The launch velocity.</summary>
    public Vector3 Velocity => mSpeed;

    protected override void Launch(Vector3 startPos, Vector3 endPos, float initAngle)
    {
        var t = mFlyTime;
        Flown.Position = startPos;
        mSpeed = new Vector3((endPos.X - startPos.X) / t, (endPos.Y - startPos.Y) / t - 0.5f * G * t, (endPos.Z - startPos.Z) / t);
        mCounterTime = 0f;
        mGravity = Vector3.Zero;
        mCurrentAngle = Vector3.Zero;
    }

    protected override bool Fly(float dt)
    {
        mCounterTime += dt;
        mGravity.Y = G * mCounterTime;
        var t = Flown;
        t.Position += (mSpeed + mGravity) * dt;
        // Straight up or down has no horizontal speed to measure the slope against: it stands level.
        var slope = (mSpeed.Y + mGravity.Y) / mSpeed.X;
        mCurrentAngle.Z = float.IsNaN(slope) ? 0f : MathF.Atan(slope) * 57.29578f;
        t.EulerAngles = new Vector3(0f, 0f, mCurrentAngle.Z);
        return mCounterTime >= mFlyTime;
    }
}
