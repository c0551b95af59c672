using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

/// <summary>A flight along a fixed curve by time through a midpoint raised by the launch angle, nose up at the start and level at the end.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class ParabolaMove2 : ArcFlight
{
    Vector3 mStartPos, mEndPos, mMidPos;
    float mDeltaTime;
    float mInitAngle = 45f;

    public Vector3 MidPoint => mMidPos;

    protected override void Launch(Vector3 startPos, Vector3 endPos, float initAngle)
    {
        mStartPos = startPos;
        mEndPos = endPos;
        mInitAngle = initAngle;
        Flown.Position = startPos;
        var distance = Vector3.Distance(startPos, endPos);
        mMidPos = (startPos + endPos) * 0.5f;
        mMidPos.Y += distance * 0.5f * MathF.Tan(initAngle * MathF.PI / 180f);
        mDeltaTime = 0f;
    }

    protected override bool Fly(float dt)
    {
        mDeltaTime += dt;
        var u = MathX.Clamp01(mDeltaTime / mFlyTime);
        var onward = Vector3.Lerp(mMidPos, mEndPos, u);
        var t = Flown;
        t.Position = Vector3.Lerp(mStartPos, onward, u);
        t.LookAt(mEndPos);
        Pitch((mFlyTime - mDeltaTime) / mFlyTime, mInitAngle);
        return mFlyTime <= mDeltaTime;
    }
}
