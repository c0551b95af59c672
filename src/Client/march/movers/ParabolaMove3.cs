using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

/// <summary>
/// A homing flight: each step the object looks at the end, noses up by the launch angle times the share of the
/// distance left and moves along its own forward axis. It ends by time, near the end rather than on it.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class ParabolaMove3 : ArcFlight
{
    Vector3 mEndPos;
    float mDeltaTime;
    float mDistance;
    float mInitAngle = 45f;
    float mSpeed = 10f;

    protected override void Launch(Vector3 startPos, Vector3 endPos, float initAngle)
    {
        mDistance = Vector3.Distance(startPos, endPos);
        mEndPos = endPos;
        mInitAngle = initAngle;
        mDeltaTime = 0f;
        mSpeed = mDistance / mFlyTime;
        var t = Flown;
        t.Position = startPos;
        t.LookAt(endPos);
        // Already there: nothing to steer by, so it lands at once.
        if (mDistance <= 0f) Land();
    }

    protected override bool Fly(float dt)
    {
        var t = Flown;
        t.LookAt(mEndPos);
        mDeltaTime += dt;
        var left = Vector3.Distance(t.Position, mEndPos);
        Pitch(left / mDistance, mInitAngle);
        t.Position += t.Forward * MathF.Min(mSpeed * dt, left);
        return mFlyTime <= mDeltaTime;
    }
}
