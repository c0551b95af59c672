using System.Numerics;
using Engine;

/// <summary>
/// The earlier route runner: where a route of timed straight sections stands on the real clock, moved on by its owner
/// each frame. When the route's timing changes it catches up with a position that moved ahead, or waits for one that
/// fell behind, instead of jumping. Earlier generation; the march system uses MarchSystem.*.
/// </summary>
public sealed class WayRunning
{
    public enum eRunningState
    {
        Moving = 0,
        Finished = 1,
    }

    const float SmoothEndDistanceSq = 0.04f;
    const float FirstLerpRatio = 0.01f, LerpRatioStep = 0.01f, MaxLerpRatio = 0.5f;

    eRunningState mState = eRunningState.Moving;
    float mStartGameTime;
    readonly List<WaySection> mWayList = new();
    int mCurWaySectionIndex;
    Vector3 mCurPos;
    float mSmoothLerpRatio;
    bool mIsSmoothingSpeedUp;
    bool mIsSmoothingSpeedDown;

    /// <summary>Real time since start-up (seconds) at which the route starts.</summary>
    public float StartGameTime
    {
        get => mStartGameTime;
        set => mStartGameTime = value;
    }

    public eRunningState State => mState;
    public int CurrentSectionIndex => mCurWaySectionIndex;
    public float SmoothLerpRatio => mSmoothLerpRatio;
    public bool IsSmoothingSpeedUp => mIsSmoothingSpeedUp;
    public bool IsSmoothingSpeedDown => mIsSmoothingSpeedDown;
    public IReadOnlyList<WaySection> Sections => mWayList;

    public Vector3 CurrentPos => mCurPos;

    public Vector3 CurrentStartPos => Current?.mStart ?? Vector3.Zero;

    /// <summary>The end of the section being run; zero when none is.</summary>
    public Vector3 CurrentAim => Current?.mEnd ?? Vector3.Zero;

    public Vector3 StartPos => mWayList.Count > 0 ? mWayList[0].mStart : Vector3.Zero;

    public Vector3 EndPos => mWayList.Count > 0 ? mWayList[^1].mEnd : Vector3.Zero;

    WaySection? Current => (uint)mCurWaySectionIndex < (uint)mWayList.Count ? mWayList[mCurWaySectionIndex] : null;

    public void AddSection(Vector3 startPos, Vector3 endPos, float costTime) => mWayList.Add(new WaySection(startPos, endPos, costTime));

    public void ClearWayInfo()
    {
        mStartGameTime = 0f;
        mWayList.Clear();
    }

    public float CalcTotalCostTime()
    {
        var total = 0f;
        foreach (var section in mWayList) total += section.mCostTime;
        return total;
    }

    /// <summary>Where the route stands now and in which section; false once its time is over (at the end) or without sections.</summary>
    public bool CalcMovingByTime(out Vector3 curPos, out int curWayIndex)
    {
        curWayIndex = -1;
        curPos = Vector3.Zero;
        if (mWayList.Count == 0)
        {
            EngineLog.Error("[WayInfo.CalcMovingByTime]mWayList.Count is 0!");
            return false;
        }
        var t = Time.RealTimeSinceStartup - mStartGameTime;
        var sum = 0f;
        for (var i = 0; i < mWayList.Count; i++)
        {
            var section = mWayList[i];
            sum += section.mCostTime;
            if (t >= sum) continue;
            var left = (sum - t) * section.mCostTimeInv;
            curPos = Vector3.Lerp(section.mStart, section.mEnd, MathX.Clamp01(1f - left));
            curWayIndex = i;
            return true;
        }
        curPos = mWayList[^1].mEnd;
        return false;
    }

    /// <summary>Takes the position and section the time says.</summary>
    public void Relocation()
    {
        var moving = CalcMovingByTime(out mCurPos, out var index);
        mState = moving ? eRunningState.Moving : eRunningState.Finished;
        mCurWaySectionIndex = moving ? index : -1;
    }

    /// <summary>One frame of the run: smoothing while a timing change is being caught up with, else the timed position.</summary>
    public void UpdateMoving()
    {
        if (mState == eRunningState.Finished) return;
        if (mIsSmoothingSpeedUp || mIsSmoothingSpeedDown) UpdateSpeedSmoothMoving();
        else Relocation();
    }

    /// <summary>
    /// After the route's timing changed: a timed position now ahead in the same section is caught up with, one now
    /// behind is waited for; one whose squared distance to the section's end differs by under 0.04 is taken as it comes.
    /// </summary>
    public void OnSpeedUp()
    {
        if (Current is not { } section) return;
        if (!CalcMovingByTime(out var timed, out var index) || index != mCurWaySectionIndex) return;
        var was = Vector3.DistanceSquared(mCurPos, section.mEnd);
        var now = Vector3.DistanceSquared(timed, section.mEnd);
        if (MathF.Abs(was - now) < SmoothEndDistanceSq) return;
        mIsSmoothingSpeedUp = was > now;
        mIsSmoothingSpeedDown = !mIsSmoothingSpeedUp;
        if (mIsSmoothingSpeedUp) mSmoothLerpRatio = FirstLerpRatio;
    }

    void UpdateSpeedSmoothMoving()
    {
        if (!CalcMovingByTime(out var timed, out var index) || index != mCurWaySectionIndex)
        {
            mIsSmoothingSpeedUp = false;
            mIsSmoothingSpeedDown = false;
            return;
        }
        if (mIsSmoothingSpeedUp)
        {
            mCurPos = Vector3.Lerp(mCurPos, timed, mSmoothLerpRatio);
            if (mSmoothLerpRatio < MaxLerpRatio) mSmoothLerpRatio = MathF.Min(MaxLerpRatio, mSmoothLerpRatio + LerpRatioStep);
            if (Vector3.DistanceSquared(mCurPos, timed) < SmoothEndDistanceSq) mIsSmoothingSpeedUp = false;
        }
        if (mIsSmoothingSpeedDown)
        {
            // Held until the timed position is as near the section's end as the runner stands.
            var end = mWayList[mCurWaySectionIndex].mEnd;
            if (Vector3.DistanceSquared(timed, end) <= Vector3.DistanceSquared(mCurPos, end)) mIsSmoothingSpeedDown = false;
        }
    }

    /// <summary>With calc, whether the route's time is over; otherwise whether the runner has found it so.</summary>
    public bool IsFinished(bool calc) =>
        calc ? CalcTotalCostTime() <= Time.RealTimeSinceStartup - mStartGameTime : mState == eRunningState.Finished;

    public bool IsFirstSection() => mCurWaySectionIndex == 0;

    public bool IsLastSection() => mCurWaySectionIndex + 1 == mWayList.Count;
}
