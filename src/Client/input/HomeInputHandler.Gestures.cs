using System.Numerics;
using Engine;

// One finger pans, turns or pitches by the operation mode; two fingers pinch, or in the last mode turn and pitch.
public partial class HomeInputHandler
{
    /// <summary>A drag counts as sideways only when its x is more than this many times its z.</summary>
    const float SidewaysRatio = 1.33f;
    const float PitchPerPixel = -0.05f;
    /// <summary>Fingers whose shares of the movement differ by less than this move alike: a pinch.</summary>
    const float PinchShareGap = 0.8f;
    /// <summary>Real seconds after a pinch in which one dominant finger neither turns nor pitches.</summary>
    const float TurnHoldAfterPinch = 0.4f;

    protected override bool OnDragBegin() => DragBeginToScript();

    protected override bool OnDragEnd()
    {
        if (!base.OnDragEnd()) mOnDragEnd?.Call();
        return true;
    }

    protected override bool OnDragging(Vector3 delta, Vector2 pos)
    {
        if (base.OnDragging(delta, pos) || mCameraControl is not { } control) return true;
        var dx = delta.X;
        var dz = delta.Z;
        var sideways = MathF.Abs(dx) > MathF.Abs(dz) * SidewaysRatio;
        var dt = Time.UnscaledDeltaTime;
        if (mCurOpMode == eOpMode.OneTouchTransAndRot)
        {
            if (sideways)
            {
                if (!MathX.Approximately(dx, 0f)) control.StartRotateAround(dx * mScreenToRotateAngle, dt);
            }
            else if (!MathX.Approximately(dz, 0f)) Glide(control, 0f, dz, dt);
            return true;
        }
        if (mCurOpMode == eOpMode.OneTouchTransAndTowTouchRot && !Application.IsMobilePlatform && !mInputAgent!.IsLeftMouseDrag())
        {
            // The right button turns and pitches on the desktop.
            if (sideways) control.StartRotateAround(dx * mScreenToRotateAngle, dt);
            else control.AddPitch(dz * PitchPerPixel);
            return true;
        }
        if (MathX.Approximately(dz, 0f) && MathX.Approximately(dx, 0f)) return true;
        Glide(control, dx, dz, dt);
        return true;
    }

    /// <summary>
    /// Glides against the drag so the ground stays under the finger: dz pixels along the level forward, dx along the
    /// level right, as world speed per second of the step. None in a frame of no time.
    /// </summary>
    void Glide(GameFramework.SLGCameraControl control, float dx, float dz, float dt)
    {
        if (dt <= 0f) return;
        var perSecond = -mScreenHeightToWorldDistance / dt;
        control.StartInertiaMove((Flat(control.Forward) * dz + Flat(control.Right) * dx) * perSecond, null, null);
    }

    static Vector3 Flat(Vector3 direction) => MathUtil.Unit(direction with { Y = 0f });

    protected override void ProcessMultiTouch()
    {
        if (mCurOpMode != eOpMode.OneTouchTransAndTowTouchRot || mCameraControl is not { } control)
        {
            CommomProcessTwoTouchScale();
            return;
        }
        var first = mInputAgent!.GetTouch(0);
        var second = mInputAgent.GetTouch(1);
        if (first.Phase != TouchPhase.Moved && second.Phase != TouchPhase.Moved) return;
        var s0 = first.DeltaPosition.LengthSquared();
        var s1 = second.DeltaPosition.LengthSquared();
        if (MathX.Approximately(s0, 0f) && MathX.Approximately(s1, 0f)) return;
        var a = s0 + s1;
        if (MathF.Abs(s0 / a - s1 / a) < PinchShareGap)
        {
            CommomProcessTwoTouchScale();
            mLastScaleTime = Time.RealTimeSinceStartup;
            return;
        }
        if (Time.RealTimeSinceStartup - mLastScaleTime <= TurnHoldAfterPinch) return;
        var d = s0 / a > s1 / a ? first.DeltaPosition : second.DeltaPosition;
        if (MathF.Abs(d.X) > MathF.Abs(d.Y) * SidewaysRatio) control.StartRotateAround(d.X * mScreenToRotateAngle, Time.UnscaledDeltaTime);
        else control.AddPitch(d.Y * PitchPerPixel);
    }

    protected override void OnMouseScrollWheel(float scroll) => mCameraControl?.SafeZoom(scroll);

    protected override void OnMouseScrollWheelEnd() => SpringBackFov(mInitFov);
}
