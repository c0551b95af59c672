using System.Numerics;
using Engine;

public sealed partial class BigMapEntityRenderWrap_NPC
{
    public const int Offset_LeftBottom = 0, Offset_LeftTop = 1, Offset_RightTop = 2, Offset_RightBottom = 3, Offset_Center = 4;

    /// <summary>The x and z offset of each walk slot from the NPC's position.</summary>
    public static readonly float[,] CornerOffsets = { { -0.5f, -0.5f }, { -0.5f, 0.5f }, { 0.5f, 0.5f }, { 0.5f, -0.5f }, { 0, 0 } };

    const float WalkSeconds = 3f, MinIdleSeconds = 5f, MaxIdleSeconds = 15f, TurnFactor = 0.1f;
    const int MaxClaimedCandidates = 4;

    eNPCState mState = eNPCState.None;
    float mStateDuration;
    float mStateSettingTime;
    Vector3 mNextWalkPos;
    Vector3 mStartWalkPos;
    Quaternion mWalkRotation = Quaternion.Identity;
    int mWalkPosFlag = Offset_Center;
    bool mHasRunAnim;

    internal eNPCState State => mState;

    internal int WalkPosFlag => mWalkPosFlag;

    internal float StateSettingTime => mStateSettingTime;

    /// <summary>The wander clock runs on the frame's step of the render tick's frame, not on the tick's 0.06 s.</summary>
    public void UpdateState(float dt)
    {
        mStateDuration += dt;
        if (mState == eNPCState.Walk && mMainObject != null)
        {
            var t = mMainObject.Transform;
            t.Rotation = Quaternion.Slerp(t.Rotation, mWalkRotation, TurnFactor);
            t.Position = Vector3.Lerp(mStartWalkPos, mNextWalkPos, Math.Clamp(mStateDuration / mStateSettingTime, 0f, 1f));
        }
        if (mState == eNPCState.None)
        {
            RandomState();
            mStateDuration = 0;
            return;
        }
        if (mStateDuration < mStateSettingTime) return;
        RandomState();
        mStateDuration = 0;
    }

    /// <summary>
    /// Chooses what comes next: walking and idling take turns; a march target goes back to its centre slot and then
    /// only idles. A model without a walk clip never wanders.
    /// </summary>
    public void RandomState()
    {
        if (!mHasRunAnim || mNPCEntity == null) return;
        var target = BigMapSystem.Get().GetEntityManager().IsMarchTarget(mNPCEntity.mObjectId);
        var walk = mState switch
        {
            eNPCState.None => !target && RandomSource.Range(1, 100) > 49,
            _ when target => mWalkPosFlag != Offset_Center,
            eNPCState.Idle => true,
            _ => false,
        };
        if (!walk)
        {
            Idle();
            return;
        }
        var slot = target ? Offset_Center : IsTaskNPC(mNPCEntity) ? NextTaskSlot(mWalkPosFlag) : FreeSlot();
        if (slot < 0)
        {
            Idle();
            return;
        }
        mState = eNPCState.Walk;
        mStateSettingTime = WalkSeconds;
        mWalkPosFlag = slot;
        var pos = mNPCEntity.mPos;
        var next = new Vector3(pos.X + CornerOffsets[slot, 0], pos.Y, pos.Z + CornerOffsets[slot, 1]);
        var cells = BigMapRenderManager.Get();
        if (mNextWalkPos != Vector3.Zero) cells?.ClearNPCWalkPos((int)mNextWalkPos.X, (int)mNextWalkPos.Z);
        mNextWalkPos = next;
        cells?.AddNPCWalkPos((int)next.X, (int)next.Z);
        mStartWalkPos = mMainObject != null ? mMainObject.Transform.Position : pos;
        var along = next - mStartWalkPos;
        // A walk to where the model stands keeps its facing: there is no direction to look along.
        mWalkRotation = along.LengthSquared() > 1e-10f ? RotationMath.LookRotation(along) : mMainObject?.Transform.Rotation ?? mWalkRotation;
        PlayAnimation("walk", true);
    }

    void Idle()
    {
        mState = eNPCState.Idle;
        mStateSettingTime = RandomSource.Range(MinIdleSeconds, MaxIdleSeconds);
        PlayAnimation("idle", true);
    }

    /// <summary>The task NPC walks the cycle 0, 3, 4 whatever other NPCs have claimed.</summary>
    static int NextTaskSlot(int flag)
    {
        var next = flag;
        do next = (next + 1) % 5;
        while (next is Offset_LeftTop or Offset_RightTop);
        return next;
    }

    /// <summary>A random slot other than the current one whose cell no NPC has claimed; -1 after four claimed candidates.</summary>
    int FreeSlot()
    {
        var pos = mNPCEntity!.mPos;
        var cells = BigMapRenderManager.Get();
        var m = (mWalkPosFlag + RandomSource.Range(1, 4)) % 5;
        var claimed = 0;
        while (cells != null && cells.NPCWalkPosExist((int)(pos.X + CornerOffsets[m, 0]), (int)(pos.Z + CornerOffsets[m, 1])))
        {
            if (++claimed >= MaxClaimedCandidates) return -1;
            m = (m + 1) % 5;
            if (m == mWalkPosFlag) m = (m + 1) % 5;
        }
        return m;
    }
}
