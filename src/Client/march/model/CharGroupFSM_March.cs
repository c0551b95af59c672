using System.Numerics;
using Engine;
using GameFramework;

namespace MarchSystem;

/// <summary>
/// The formation follows its route's head on the real-time clock. When the march speed changes, the time-based head
/// jumps; the shown head then catches up with it, or waits for it, along the drawn way, across as many segments as
/// lie between them, so the march goes on from where it stands. A route sent that no longer passes where the march
/// stands is joined straight across.
/// </summary>
public sealed class CharGroupFSM_March : CharGroupFSM
{
    public enum eSpeedState
    {
        stable = 0,
        up = 1,
        down = 2,
    }

    /// <summary>How far the shown head may lie from a route sent again and still be on its way.</summary>
    const float OnWayTolerance = 0.2f;

    public MarchStateInitData? initData;

    /// <summary>Where the formation's head is shown.</summary>
    public Vector3 headWorldPos;

    /// <summary>The node starting the head's segment, as of the last exact placement; null before the first.</summary>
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

    /// <summary>
    /// Starts the catch-up when the time-based head now lies ahead of the shown one, the wait when it lies behind;
    /// a gap under 0.2 is walked exactly, and so is a march not placed yet, which has nothing shown to go on from.
    /// </summary>
    public void OnSpeedUp()
    {
        if (lastHeadNode == null || !Measure(out var m) || m.gap * m.gap < 0.04f) return;
        if (m.gap > 0)
        {
            smoothLerpRatio = 0.01f;
            speedState = eSpeedState.up;
        }
        else speedState = eSpeedState.down;
    }

    /// <summary>
    /// One smoothing tick: a slowed army waits until the time-based head has passed it, a hastened one closes the gap
    /// by a growing fraction. The route's end ends the smoothing.
    /// </summary>
    public void UpdateSpeedSmoothMoving(CharGroup group)
    {
        if (!Measure(out var m))
        {
            speedState = eSpeedState.stable;
            return;
        }
        var node = m.shownNode;
        if (speedState == eSpeedState.down && m.onWay)
        {
            if (m.gap >= 0) speedState = eSpeedState.stable;
        }
        else
        {
            var left = m.gap * (1f - smoothLerpRatio);
            if (m.onWay) headWorldPos = initData!.pathData!.PointOnWay(m.shownAlong + m.gap * smoothLerpRatio, headWorldPos.Y, out node);
            else
            {
                headWorldPos = Vector3.Lerp(headWorldPos, m.target, smoothLerpRatio);
                node = m.targetNode;
            }
            if (smoothLerpRatio < 0.5f) smoothLerpRatio += 0.01f;
            if (left * left < 0.04f) speedState = eSpeedState.stable;
        }
        if (node != null) group.Formation?.UpdateMarchPosition(headWorldPos, node);
    }

    /// <summary>The shown head against the time-based one.</summary>
    struct Gap
    {
        public Vector3 target;
        public MarchLineNode? targetNode, shownNode;
        /// <summary>Whether the shown head stands on the route's drawn way.</summary>
        public bool onWay;
        /// <summary>The shown head's distance along the way from its first node.</summary>
        public float shownAlong;
        /// <summary>How far the time-based head is ahead: along the way, or straight across when off it; negative behind.</summary>
        public float gap;
    }

    /// <summary>False when there is no route or its time is over.</summary>
    bool Measure(out Gap m)
    {
        m = default;
        m.target = headWorldPos;
        if (initData?.pathData is not { } path || !path.CalcCurrentPositionByTime(ref m.target, out m.targetNode)) return false;
        m.onWay = path.FindOnWay(headWorldPos, out m.shownAlong, out var off, out m.shownNode) && off <= OnWayTolerance;
        if (m.onWay)
        {
            path.FindOnWay(m.target, out var targetAlong, out _, out _);
            m.gap = targetAlong - m.shownAlong;
        }
        else m.gap = Vector3.Distance(headWorldPos, m.target);
        return true;
    }
}
