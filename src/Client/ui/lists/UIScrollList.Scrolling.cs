using Engine;

namespace CvUIFrameWork;

public partial class UIScrollList
{
    /// <summary>
    /// Scrolls to the line of an entry (the last one for an index beyond the end): over the given time on the real
    /// clock when it is above half a second, else at once. The end listener hears the item showing the entry.
    /// </summary>
    public void ScrollAt(int realIndex, float scrollAnmationNeedTime, Action<SceneObject?>? endCall = null)
    {
        mScrollEndCall.RemoveAllListeners();
        if (endCall != null) mScrollEndCall.AddListener(endCall);
        if (!Built) return;
        var index = realIndex >= childCount ? childCount - 1 : realIndex;
        mAutoScrollIndex = index;
        var line = Math.Max(index / mCacheLayoutPerLine, 0);
        var size = Content!.Size;
        // A line's step is the laid-out item size: the scaling layouts make it differ from the template's.
        var target = Vertical
            ? MathF.Min(marginTop + line * (Gy + L.Y), size.Y - V.Y)
            : MathF.Max(-(marginLeft + line * (Gx + L.X)), V.X - size.X);
        if (scrollAnmationNeedTime > 0.5f)
        {
            mAutoScrollNeedTime = scrollAnmationNeedTime;
            BeginScrollDistance(target - AxisOffset);
            return;
        }
        mAutoScrollFlag = false;
        AxisOffset = target;
        ComputeWindow(line);
        UpdateRectItem(true);
        mScrollEndCall.Invoke(ItemNamed(index));
    }

    /// <summary>Starts a glide by the distance along the scrolling axis; it begins on the next frame.</summary>
    public void BeginScrollDistance(float value)
    {
        mAutoScrollFlag = true;
        mAutoScrollDistance = value;
        mAutoScrollMoved = 0;
        mAutoScrollStartTime = Time.RealTimeSinceStartup;
        // A glide a drag cut short leaves its last step's time behind; this one must not count from it.
        mAutoScrollLastUpdateTime = 0;
        if (mAutoScrollNeedTime < 0.5f) mAutoScrollNeedTime = 0.5f;
        mIsDragFlag = false;
        mCenteringFlag = false;
    }

    void UpdateAutoScroll()
    {
        if (!mAutoScrollFlag || !Built) return;
        var now = Time.RealTimeSinceStartup;
        // Times below 1 s mean not set yet.
        if (mAutoScrollStartTime < 1 || mAutoScrollLastUpdateTime < 1)
        {
            mAutoScrollStartTime = mAutoScrollLastUpdateTime = now;
            return;
        }
        if (now - mAutoScrollStartTime > mAutoScrollNeedTime)
        {
            mAutoScrollFlag = false;
            mAutoScrollStartTime = mAutoScrollLastUpdateTime = 0;
            // The steps fall short of the distance by the glide's first frame: land where the scroll aimed, and draw
            // the window there, so the end listener gets the item it scrolled to.
            MoveAlongAxis(mAutoScrollDistance - mAutoScrollMoved);
            OnValueChanged(default);
            mScrollEndCall.Invoke(ItemNamed(mAutoScrollIndex));
            return;
        }
        var step = (now - mAutoScrollLastUpdateTime) * mAutoScrollDistance / mAutoScrollNeedTime;
        MoveAlongAxis(step);
        mAutoScrollMoved += step;
        mAutoScrollLastUpdateTime = now;
    }

    /// <summary>
    /// Glides the middle item of the window towards the middle of the view, starting 2 s of unscaled time after a
    /// drag ends. Sideways lists mirror the vertical rule along x.
    /// </summary>
    void UpdateCentring()
    {
        if (!mIsCenter || !Built) return;
        if (mCenteringFlag)
        {
            if (mCenterTargetPos == NoTime)
            {
                mCenteringFlag = false;
                return;
            }
            var at = AxisOffset;
            var next = at + (mCenterTargetPos - at) * Math.Clamp(mCenterScrollSpeed * Time.DeltaTime, 0, 1);
            MoveAlongAxis(next - at);
            if (MathF.Abs(next - mCenterTargetPos) < 0.00001f) mCenteringFlag = false;
            return;
        }
        if (mIsDragFlag || Time.UnscaledTime - mDragEndTime <= 2) return;
        mDragEndTime = NoTime;
        StartCentring();
    }

    void StartCentring()
    {
        if (scrollIndexCount < 3) return;
        mCenteringFlag = true;
        var halfView = (Vertical ? V.Y : V.X) * 0.5f;
        var halfStep = (Vertical ? L.Y + Gy : L.X + Gx) * 0.5f;
        var first = contains.TryGetValue(scrollLineIndex, out var firstSlot) ? AlongAxis(items[firstSlot]) : 0;
        var middle = windowOrder[(scrollIndexCount + 1) / 2 - 1];
        if (!contains.TryGetValue(middle, out var middleSlot))
        {
            mCenteringFlag = false;
            return;
        }
        var d = MathF.Abs(MathF.Abs(halfView - halfStep) - MathF.Abs(AlongAxis(items[middleSlot]) - first));
        mCenterTargetPos = Vertical ? AxisOffset + d : AxisOffset - d;
    }

    float AlongAxis(Transform item) => Vertical ? item.LocalPosition.Y : item.LocalPosition.X;
}
