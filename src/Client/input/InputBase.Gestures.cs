using System.Numerics;
using Engine;

public partial class InputBase
{
    /// <summary>A drag delta this small counts as no movement.</summary>
    const float NoMovementSqr = 1e-10f;

    void ProcessTouchEvent()
    {
        var count = mInputAgent!.touchCount();
        if (count > 0)
        {
            if (SupportMultiTouch && count != 1) ProcessMultiTouch();
            else ProcessSingleTouch();
            lastTouching = true;
            return;
        }
        // A pinch's zoom ends once every finger is up, before the release; on the desktop the wheel ends its own.
        if (mIsLastMouseScroll && (Application.IsMobilePlatform || lastTouching))
        {
            mIsLastMouseScroll = false;
            OnMouseScrollWheelEnd();
        }
        if (lastTouching)
        {
            lastTouching = false;
            OnReleaseTouch();
        }
    }

    /// <summary>The wheel zooms while it turns and ends its zoom in the first still frame; it rests while a pinch runs.</summary>
    void ProcessMouseWheel()
    {
        if (mInputAgent!.touchCount() >= 2 && SupportMultiTouch) return;
        var axis = Input.GetAxis(Input.MouseScrollWheel);
        if (MathX.Approximately(MathF.Abs(axis), 0f))
        {
            if (!mIsLastMouseScroll) return;
            mIsLastMouseScroll = false;
            OnMouseScrollWheelEnd();
            return;
        }
        OnMouseScrollWheel(axis);
        mIsLastMouseScroll = true;
    }

    /// <summary>The single-touch gesture machine on touch 0.</summary>
    protected virtual void ProcessSingleTouch()
    {
        var touch = mInputAgent!.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                mIsDrag = false;
                OnMouse1Down(touch.Position);
                break;
            case TouchPhase.Moved when mIsDrag:
                var delta = DragDelta(touch);
                if (delta.LengthSquared() >= NoMovementSqr) OnDragging(delta, touch.Position);
                break;
            case TouchPhase.Moved:
                // The drag begins in the frame it is detected; dragging starts in the next.
                if (mInputAgent.IsDrag())
                {
                    mIsDrag = true;
                    OnDragBegin();
                }
                break;
            case TouchPhase.Ended:
                if (mIsDrag) OnDragEnd();
                else OnClick(new Vector3(touch.Position, 0f));
                break;
        }
    }

    Vector3 DragDelta(in Touch touch)
    {
        switch (mDragMode)
        {
            case eDragMode.Screen:
                return new Vector3(touch.DeltaPosition.X, 0f, touch.DeltaPosition.Y);
            case eDragMode.Ground:
                if (GetGroundHitPos(new Vector3(touch.Position - touch.DeltaPosition, 0f), out var previous)
                    && GetGroundHitPos(new Vector3(touch.Position, 0f), out var current))
                    return new Vector3(current.X - previous.X, 0f, current.Z - previous.Z);
                return Vector3.Zero;
            default:
                return Vector3.Zero;
        }
    }

    protected virtual void ProcessMultiTouch() => CommomProcessTwoTouchScale();

    /// <summary>Two fingers zoom by how much further apart they are than in the last frame, in pixels.</summary>
    protected void CommomProcessTwoTouchScale()
    {
        var a = mInputAgent!.GetTouch(0);
        var b = mInputAgent.GetTouch(1);
        if (a.Phase != TouchPhase.Moved && b.Phase != TouchPhase.Moved) return;
        var previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        var current = Vector2.Distance(a.Position, b.Position);
        OnMouseScrollWheel(current - previous);
        mIsLastMouseScroll = true;
    }

    protected virtual bool OnMouse1Down(Vector2 pos) => evtOnMouse1Down?.Invoke(pos) ?? false;

    protected virtual bool OnDragBegin() => evtOnDragBegin?.Invoke() ?? false;

    protected virtual bool OnDragging(Vector3 delta, Vector2 pos) => evtOnDragging?.Invoke(delta, pos) ?? false;

    protected virtual bool OnDragEnd() => evtOnDragEnd?.Invoke() ?? false;

    protected virtual void OnReleaseTouch() { }

    protected virtual void OnMouseScrollWheel(float scroll) { }

    protected virtual void OnMouseScrollWheelEnd() { }
}
