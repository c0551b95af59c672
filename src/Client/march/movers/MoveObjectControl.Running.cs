using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

public sealed partial class MoveObjectControl
{
    /// <summary>Starts the route from its beginning at the speed; a speed below 0.001 is recorded but starts nothing.</summary>
    [ScriptVisible]
    public void GoSpeedMode(float speed)
    {
        if (mWayList.Count == 0) return;
        mControlMode = ControlMode.BySpeed;
        mSpeed = speed;
        if (speed < 0.001f)
        {
            EngineLog.Warning(string.Format("[MoveObjectControl:GoSpeedMode] MoveSpeed is too small! speed={0}", speed));
            return;
        }
        mRunVersion++;
        StartAtBeginning();
        mIsMoving = true;
    }

    /// <summary>
    /// Starts the route so that it takes totalTime in all, remainTime of it still to run: the object is placed where the
    /// run stands now. A total time of 0 or less cannot be run: the route is dropped with its end functions.
    /// </summary>
    [ScriptVisible]
    public void GoTimeMode(float totalTime, float remainTime)
    {
        if (mWayList.Count == 0) return;
        if (totalTime <= 0f)
        {
            EngineLog.Error(string.Format("[MoveObjectControl:GoTimeMode] totalTime must be above 0! totalTime={0}, remainTime={1}", totalTime, remainTime));
            Clear();
            return;
        }
        var running = totalTime - remainTime;
        if (running < 0f)
        {
            EngineLog.Error(string.Format("[MoveObjectControl:GoTimeMode] totalTime is less than remainTime, why? totalTime={0}, remainTime={1}", totalTime, remainTime));
            return;
        }
        mControlMode = ControlMode.ByTime;
        mTotalTime = totalTime;
        mTotalDistance = TotalDistance();
        mSpeed = mTotalDistance / mTotalTime;
        mIsMoving = true;
        mRunVersion++;
        mStartTime = Time.RealTimeSinceStartup - running;
        SetCurrentPosByRunningTime(running);
    }

    /// <summary>The length of every way added up; the gaps between one way's end and the next one's start do not count.</summary>
    public float TotalDistance()
    {
        var total = 0f;
        foreach (var way in mWayList)
            for (var i = 1; i < way.mPoints.Count; i++) total += Vector3.Distance(way.mPoints[i - 1], way.mPoints[i]);
        return total;
    }

    void StartAtBeginning()
    {
        mCurWayIndex = 0;
        Moved.Position = mWayList[0].FirstPoint;
        mNextPosIndex = 1;
        DoRotate();
    }

    /// <summary>Puts the object where a run of the given seconds stands; at or past the total the route finishes at once.</summary>
    void SetCurrentPosByRunningTime(float runningTime)
    {
        if (MathX.Approximately(runningTime, 0f))
        {
            StartAtBeginning();
            return;
        }
        if (runningTime >= mTotalTime)
        {
            mCurWayIndex = mWayList.Count - 1;
            OnWayArrived();
            return;
        }
        var length = runningTime / mTotalTime * mTotalDistance;
        var sum = 0f;
        for (var w = 0; w < mWayList.Count; w++)
        {
            var points = mWayList[w].mPoints;
            for (var i = 0; i + 1 < points.Count; i++)
            {
                var segment = Vector3.Distance(points[i], points[i + 1]);
                sum += segment;
                if (length > sum) continue;
                mCurWayIndex = w;
                mNextPosIndex = i + 1;
                var back = segment > 0f ? (sum - length) / segment : 0f;
                Moved.Position = points[i + 1] + (points[i] - points[i + 1]) * back;
                DoRotate();
                return;
            }
        }
        EngineLog.Warning("[SetCurrentPosByRunningTime] Calc Current Pos Failed!");
        mCurWayIndex = mWayList.Count - 1;
        OnWayArrived();
    }

    /// <summary>A run in time mode picks up where the real time says when the application comes back.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && mIsMoving && mControlMode == ControlMode.ByTime)
            SetCurrentPosByRunningTime(Time.RealTimeSinceStartup - mStartTime);
    }

    protected override void FixedUpdate()
    {
        if (!mIsMoving) return;
        var target = mWayList[mCurWayIndex].mPoints[mNextPosIndex];
        var t = Moved;
        var position = t.Position;
        var distance = Vector3.Distance(position, target);
        var step = mSpeed * Time.FixedDeltaTime;
        // A step as long as what is left would pass the point, and one of no length or backwards would never reach it:
        // the object lands on it instead.
        if (distance >= mMinDistance && step > 0f && step < distance)
        {
            t.Position = position + (target - position) * (step / distance);
            return;
        }
        t.Position = target;
        GoToNextPoint();
    }

    void GoToNextPoint()
    {
        mNextPosIndex++;
        if (mNextPosIndex < mWayList[mCurWayIndex].mPoints.Count) DoRotate();
        else OnWayArrived();
    }

    /// <summary>
    /// The current way is done: its end function hears it, then the next way starts at its first point, or, after the
    /// last way, the route is cleared. The last way's function is called after the clearing, so a route it begins
    /// survives; a function that clears or restarts the run of an earlier way leaves the mover to what it did.
    /// </summary>
    void OnWayArrived()
    {
        var way = mWayList[mCurWayIndex];
        if (mCurWayIndex + 1 < mWayList.Count)
        {
            var version = mRunVersion;
            CallEnd(way.mEndCallback);
            if (version != mRunVersion) return;
            mCurWayIndex++;
            Moved.Position = mWayList[mCurWayIndex].FirstPoint;
            mNextPosIndex = 1;
            DoRotate();
            return;
        }
        Moved.Position = way.LastPoint;
        var last = way.mEndCallback;
        way.mEndCallback = null;
        Clear();
        try { CallEnd(last); }
        finally { last?.Dispose(); }
    }

    void CallEnd(LuaFunction? callback)
    {
        if (callback is not { IsAlive: true }) return;
        try { callback.Call(); }
        catch (Exception e) { EngineLog.Error($"[MoveObjectControl.OnWayArrived] {Name}: the end function failed: {e.Message}"); }
    }

    /// <summary>Turns the object, or each of its direct children, towards the point it now heads for.</summary>
    void DoRotate()
    {
        if (mRotateMode == AutoRotateMode.Off) return;
        var target = mWayList[mCurWayIndex].mPoints[mNextPosIndex];
        var t = Moved;
        if (mRotateMode == AutoRotateMode.RotateSelf)
        {
            t.LookAt(target);
            return;
        }
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).LookAt(target);
    }
}
