using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

/// <summary>
/// Runs its object along a route of ways (polylines) for the scripts, by speed or so that the whole route takes a given
/// time, turning it towards each point it heads for, and calls each way's end function on arrival. The mover owns those
/// functions: they go with the route when it is cleared or the mover is destroyed.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class MoveObjectControl : Component
{
    public enum ControlMode
    {
        BySpeed = 0,
        ByTime = 1,
    }

    public enum AutoRotateMode
    {
        RotateSelf = 0,
        RotateChild = 1,
        Off = 2,
    }

    /// <summary>One way of the route: its points and the function called when its last point is reached.</summary>
    public sealed class WayPointInfo
    {
        public readonly List<Vector3> mPoints = new();
        public LuaFunction? mEndCallback;

        public Vector3 FirstPoint => mPoints[0];
        public Vector3 LastPoint => mPoints[^1];
    }

    ControlMode mControlMode = ControlMode.BySpeed;
    AutoRotateMode mRotateMode = AutoRotateMode.RotateSelf;
    float mMinDistance = 0.1f;
    Transform? mTrans;
    float mSpeed = 0.2f;
    bool mIsMoving;
    float mStartTime;
    float mTotalTime;
    readonly List<WayPointInfo> mWayList = new();
    WayPointInfo? mCurAddInfo;
    int mCurWayIndex;
    int mNextPosIndex;
    float mTotalDistance;
    // Moves on whenever the run is cleared or started again, so a way's end function that does either is noticed.
    int mRunVersion;

    /// <summary>World units per second; a change takes effect from the next physics step.</summary>
    [ScriptVisible]
    public float MoveSpeed
    {
        get => mSpeed;
        set => mSpeed = value;
    }

    public bool IsMoving => mIsMoving;

    public ControlMode Mode => mControlMode;

    public AutoRotateMode RotateMode => mRotateMode;

    public IReadOnlyList<WayPointInfo> Ways => mWayList;

    public int CurrentWayIndex => mCurWayIndex;

    public int NextPosIndex => mNextPosIndex;

    Transform Moved => mTrans ??= Transform;

    protected override void Awake() => mTrans = Transform;

    [ScriptVisible]
    public void RotateOn(bool rotateChild) => mRotateMode = rotateChild ? AutoRotateMode.RotateChild : AutoRotateMode.RotateSelf;

    [ScriptVisible]
    public void RotateOff() => mRotateMode = AutoRotateMode.Off;

    /// <summary>Opens a new way; clearing the route first when asked, or when a run is in progress.</summary>
    [ScriptVisible]
    public void Begin(bool isClear)
    {
        if (isClear) Clear();
        else if (mIsMoving)
        {
            EngineLog.Warning("[MoveObjectControl] Begin New Way When Moving Is Not Right!");
            Clear();
        }
        mCurAddInfo = new WayPointInfo();
    }

    [ScriptVisible]
    public void AddPos(float x, float y, float z)
    {
        if (mCurAddInfo == null)
        {
            EngineLog.Error("[MoveObjectControl]u must call Begin before AddPos");
            return;
        }
        mCurAddInfo.mPoints.Add(new Vector3(x, y, z));
    }

    /// <summary>Closes the open way with its end function and appends it to the route; a way of fewer than two points is dropped with its function.</summary>
    [ScriptVisible]
    public void End(LuaFunction? arrivedCallback)
    {
        var way = mCurAddInfo;
        mCurAddInfo = null;
        if (way == null)
        {
            EngineLog.Warning("[MoveObjectControl] End without Begin: no way is open, the end function is dropped");
            arrivedCallback?.Dispose();
            return;
        }
        if (way.mPoints.Count < 2)
        {
            EngineLog.Error("[MoveObjectControl] a way must have at least 2 poinsts!");
            arrivedCallback?.Dispose();
            return;
        }
        way.mEndCallback = arrivedCallback;
        mWayList.Add(way);
    }

    /// <summary>The route becomes one way from here to the point; nothing moves until a run is started.</summary>
    [ScriptVisible]
    public void SimpleMoveTo(float x, float y, float z, LuaFunction? callback)
    {
        Clear();
        var way = new WayPointInfo { mEndCallback = callback };
        way.mPoints.Add(Moved.Position);
        way.mPoints.Add(new Vector3(x, y, z));
        mWayList.Add(way);
    }

    /// <summary>Stops the run and drops the route with its end functions; an open way stays open.</summary>
    [ScriptVisible]
    public void Clear()
    {
        mIsMoving = false;
        mRunVersion++;
        foreach (var way in mWayList)
        {
            way.mEndCallback?.Dispose();
            way.mEndCallback = null;
        }
        mWayList.Clear();
    }

    [ScriptVisible]
    public void SetPosition(float x, float y, float z) => Moved.Position = new Vector3(x, y, z);

    protected override void OnDestroyed()
    {
        Clear();
        mCurAddInfo = null;
    }
}
