using System.Numerics;
using Engine;
using GameFramework;

namespace MarchSystem;

/// <summary>
/// The formation follows its route's head on the real-time clock. When the march speed changes, the time-based head
/// jumps; the shown head then catches up, or waits for it, on the same segment instead of jumping.
/// </summary>
public sealed class CharGroupFSM_March : CharGroupFSM
{
    public enum eSpeedState
    {
        stable = 0,
        up = 1,
        down = 2,
    }

    public MarchStateInitData? initData;

    /// <summary>Where the formation's head is shown.</summary>
    public Vector3 headWorldPos;

    /// <summary>The node starting the head's segment, as of the last exact placement.</summary>
    public MarchLineNode? lastHeadNode;

    public float smoothLerpRatio;
    public eSpeedState speedState;

    public void OnEnterState(CharGroup group, StateInitData? data)
    {
        initData = data as MarchStateInitData;
        headWorldPos = ConstDefine.InvalidPosition;
        speedState = eSpeedState.stable;
        lastHeadNode = null;
        group.SendEvent(eCharGroupEventType.AnimationUpdate, new CharGroupEventParams_AnimationUpdate { animationName = "run", animationLoop = true });
    }

    /// <summary>True once the route's time is over; a march entered without a route is over at once.</summary>
    public bool OnUpdate(CharGroup group, float dt)
    {
        if (speedState != eSpeedState.stable)
        {
            UpdateSpeedSmoothMoving(group);
            return false;
        }
        if (initData?.pathData is not { } path || !path.CalcCurrentPositionByTime(ref headWorldPos, out var headNode)) return true;
        lastHeadNode = headNode;
        if (headNode != null) group.Formation?.UpdateMarchPosition(headWorldPos, headNode);
        else EngineLog.Error("[CharGroupFSM_March.OnUpdate]CalcCurrentPositionByTime headNode is NULL!");
        return false;
    }

    public void OnExitState(CharGroup group) => group.SendEvent(eCharGroupEventType.MarchEnd, null);

    /// <summary>The route sent again: walked from the next tick, smoothed when its speed changed.</summary>
    public void OnRefreshData(CharGroup group, StateInitData? data)
    {
        initData = data as MarchStateInitData;
        if (initData is not { isSpeedChanged: true }) return;
        OnSpeedUp();
        initData.isSpeedChanged = false;
    }

    public void OnSpeedUp()
    {
        if (!TimedHead(out _, out _, out var d1, out var d2) || MathF.Abs(d1 - d2) < 0.04f) return;
        if (d2 > d1)
        {
            smoothLerpRatio = 0.01f;
            speedState = eSpeedState.up;
        }
        else speedState = eSpeedState.down;
    }

    /// <summary>
    /// One smoothing tick: a slowed army waits until the time-based head has passed it, a hastened one closes the gap
    /// by a growing fraction. Leaving the segment or the route's end ends the smoothing.
    /// </summary>
    public void UpdateSpeedSmoothMoving(CharGroup group)
    {
        if (!TimedHead(out var target, out var node, out var d1, out var d2))
        {
            speedState = eSpeedState.stable;
            return;
        }
        if (speedState == eSpeedState.down)
        {
            if (d1 <= d2) speedState = eSpeedState.stable;
        }
        else
        {
            headWorldPos = Vector3.Lerp(headWorldPos, target, smoothLerpRatio);
            if (smoothLerpRatio < 0.5f) smoothLerpRatio += 0.01f;
            if (Vector3.DistanceSquared(headWorldPos, target) < 0.04f) speedState = eSpeedState.stable;
        }
        group.Formation?.UpdateMarchPosition(headWorldPos, node!);
    }

    /// <summary>
    /// The time-based head and its node, and the squared distances of the shown head (d1) and the time-based one (d2)
    /// to that node; false when the route's time is over or the head is on another segment than at the last placement.
    /// </summary>
    bool TimedHead(out Vector3 target, out MarchLineNode? node, out float d1, out float d2)
    {
        target = headWorldPos;
        node = null;
        d1 = d2 = 0;
        if (initData?.pathData is not { } path || !path.CalcCurrentPositionByTime(ref target, out node)) return false;
        if (node == null || !node.EqualByPosition(lastHeadNode)) return false;
        d1 = Vector3.DistanceSquared(headWorldPos, node.pos);
        d2 = Vector3.DistanceSquared(target, node.pos);
        return true;
    }
}
