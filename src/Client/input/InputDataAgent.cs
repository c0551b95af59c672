using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// One touch model everywhere: on phones the platform's touches; on the desktop up to two touches simulated from the
/// left and right mouse buttons (finger id = button), each going Began, Stationary until it passes the drag
/// threshold, Moved, Ended, and gone the frame after. It also tells whether a drag has started and whether a finger
/// that began over the UI is down.
/// </summary>
public sealed class InputDataAgent
{
    public const int LEFT_MOUSE = 0;
    public const int RIGHT_MOUSE = 1;

    float mDragMinmumDistanceSqr = -1f;

    readonly bool[]? mIsMouseDown, mIsMouseDrag;
    readonly Touch[]? mMouseTouch;
    readonly List<int>? mTouchList;

    bool mIsMobileDrag;
    readonly Dictionary<int, bool> mTouchBeginHoverUI = new();
    readonly Dictionary<int, Vector2> mTouchBeginPos = new();

    public InputDataAgent()
    {
        if (Application.IsMobilePlatform) return;
        mIsMouseDown = new bool[2];
        mIsMouseDrag = new bool[2];
        mMouseTouch = new Touch[2];
        mTouchList = new List<int>(2);
    }

    bool Desktop => mTouchList != null;

    /// <summary>The squared drag threshold in pixels, fixed for this agent's life once first asked for.</summary>
    public float DragMinmumDistSqr()
    {
        if (mDragMinmumDistanceSqr < 0f)
        {
            var threshold = CommonUtil.CalcDragThreshold();
            mDragMinmumDistanceSqr = threshold * threshold;
        }
        return mDragMinmumDistanceSqr;
    }

    public void Update()
    {
        if (Desktop) UpdatePC();
        else UpdateMobile();
    }

    public int touchCount() => Desktop ? mTouchList!.Count : Input.TouchCount;

    public Touch GetTouch(int index) => Desktop ? mMouseTouch![mTouchList![index]] : Input.GetTouch(index);

    public bool IsDrag()
    {
        if (!Desktop) return mIsMobileDrag;
        foreach (var button in mTouchList!)
            if (mIsMouseDrag![button]) return true;
        return false;
    }

    /// <summary>Phones: a finger that began over the UI is down. The desktop never records a press over the UI.</summary>
    public bool IsHoverUI()
    {
        if (Desktop) return false;
        for (var i = 0; i < Input.TouchCount; i++)
            if (mTouchBeginHoverUI.TryGetValue(Input.GetTouch(i).FingerId, out var over) && over) return true;
        return false;
    }

    public bool IsLeftMouseDrag() => mIsMouseDrag?[LEFT_MOUSE] ?? false;

    public bool IsRightMouseDrag() => mIsMouseDrag?[RIGHT_MOUSE] ?? false;

    /// <summary>Drops every touch: the simulated ones end as cancelled and a running drag is forgotten.</summary>
    public void Clear()
    {
        if (Desktop)
        {
            mTouchList!.Clear();
            for (var button = 0; button < 2; button++)
            {
                mMouseTouch![button] = mMouseTouch[button] with { Phase = TouchPhase.Canceled };
                mIsMouseDown![button] = mIsMouseDrag![button] = false;
            }
        }
        mIsMobileDrag = false;
    }

    void UpdateMobile()
    {
        if (Input.TouchCount == 0)
        {
            mIsMobileDrag = false;
            return;
        }
        // Once a drag runs, nothing more is recorded until every finger is up.
        if (mIsMobileDrag) return;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    mTouchBeginHoverUI[touch.FingerId] = EventSystem.Current?.IsPointerOverGameObject(touch.FingerId) ?? false;
                    mTouchBeginPos[touch.FingerId] = touch.Position;
                    break;
                case TouchPhase.Moved:
                    var overUI = mTouchBeginHoverUI.TryGetValue(touch.FingerId, out var over) && over;
                    if (!overUI && !mIsMobileDrag && mTouchBeginPos.TryGetValue(touch.FingerId, out var begin)
                        && Vector2.DistanceSquared(touch.Position, begin) > DragMinmumDistSqr())
                        mIsMobileDrag = true;
                    break;
            }
        }
    }

    void UpdatePC()
    {
        for (var k = mTouchList!.Count - 1; k >= 0; k--)
        {
            var button = mTouchList[k];
            if (mMouseTouch![button].Phase != TouchPhase.Ended) continue;
            mMouseTouch[button] = mMouseTouch[button] with { Phase = TouchPhase.Canceled };
            mTouchList.RemoveAt(k);
            mIsMouseDown![button] = mIsMouseDrag![button] = false;
        }
        var mouse = Input.MousePosition;
        for (var button = LEFT_MOUSE; button <= RIGHT_MOUSE; button++)
        {
            ref var touch = ref mMouseTouch![button];
            if (mIsMouseDown![button])
            {
                if (mIsMouseDrag![button])
                    touch = touch with { Phase = TouchPhase.Moved, DeltaPosition = mouse - touch.Position, Position = mouse };
                else
                {
                    touch = touch with { Phase = TouchPhase.Stationary, Position = mouse };
                    if (Vector2.DistanceSquared(touch.Position, touch.RawPosition) > DragMinmumDistSqr()) mIsMouseDrag[button] = true;
                }
            }
            if (Input.GetMouseButtonDown(button))
            {
                // A press on the UI belongs to the UI: it is never recorded, and the other button waits for the next frame.
                if (EventSystem.Current is { } events && events.IsPointerOverGameObject(-1)) return;
                if (mIsMouseDown[button]) continue;
                mIsMouseDown[button] = true;
                mIsMouseDrag![button] = false;
                touch = new Touch(button, mouse, Vector2.Zero, TouchPhase.Began) { RawPosition = mouse };
                mTouchList.Add(button);
            }
            else if (Input.GetMouseButtonUp(button) && mIsMouseDown[button])
            {
                mIsMouseDown[button] = false;
                touch = touch with { Phase = TouchPhase.Ended, Position = mouse };
            }
        }
    }
}
