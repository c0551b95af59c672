/*
 * Decides what a tap on the tutorial mask does, and moves the strategy camera for scripts.
 * OnPointerClick drops taps that come too early, measures the rest against the locked target and
 * hands a counted one to the UI or the scene click path by lockType. The registered click function
 * runs last, after the target has had its click. The lock and hole methods set lockTarget,
 * eventFlag and holeSize, so a target must be locked before a tap can count.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using GameFramework;
using Lua;

public sealed partial class GuideBehaviour
{
    const float LockTapDelay = 0.1f;
    const float MinSceneTapRadius = 100f;

    /// <summary>Every tap on the mask: one inside the hole goes to the target, any other is swallowed.</summary>
    [ScriptVisible]
    public void OnPointerClick(PointerEventData eventData)
    {
        // Without a target the tap takes the mask down, so an empty lock cannot go on blocking the
        // screen.
        if (lockTarget == null)
        {
            ClearLock();
            return;
        }
        // Set while an animated hole is still wide; Shrink clears it within 128 units of the final
        // size for a circle, or within 20 on both axes for a rectangle.
        if (eventFlag) return;
        if (curImg != null && curImg.RaycastTarget && Time.RealTimeSinceStartup - lockStartTime < LockTapDelay) return;
        // Kept in a local because the click may clear or replace lockTarget; the comparison below
        // then passes false.
        var target = lockTarget;
        bool counted;
        if (lockType == LockObjectType.SceneObject)
        {
            counted = SceneTapCounts(target, eventData.Position);
            if (counted) ProcessSceneObjectClick(target, eventData.Position);
        }
        else
        {
            counted = UITapCounts(target, eventData.Position);
            if (counted) ProcessUIObjectClick(target, eventData);
        }
        if (counted && onClickEvent is { IsAlive: true })
            ScriptHandles.CallOnce(ref onClickEvent, lockTarget == target);
    }

    /// <summary>Measured from the target's position moved by its box collider's world half-extents.</summary>
    bool SceneTapCounts(SceneObject target, Vector2 tap)
    {
        if (Camera.Main is not { } main) return false;
        var point = target.Transform.Position;
        if (target.GetComponent<BoxCollider>() is { } box) point += box.Bounds.Extents;
        var screen = EngineExtends.WorldToScreenPointEx(main, point);
        return Vector2.Distance(tap, new Vector2(screen.X, screen.Y)) <= MathF.Max(MinSceneTapRadius, 2f * holeSize.X);
    }

    /// <summary>
    /// Accepts a tap within a circle round the control's centre, its radius the larger of the
    /// control's longer side and twice holeSize.X. A 300 by 80 control with a hole half-width of
    /// 150 gives max(300, 300), so 300.
    /// </summary>
    bool UITapCounts(SceneObject target, Vector2 tap)
    {
        if (target.Transform is not RectTransform rect) return false;
        var c = rect.GetWorldCorners();
        var center = new Vector3(c[0].X + (c[3].X - c[0].X) / 2f, c[0].Y + (c[1].Y - c[0].Y) / 2f, 0f);
        var screen = RectTransform.WorldToScreenPoint(UICamera, center);
        var size = rect.Size;
        return Vector2.Distance(tap, screen) <= MathF.Max(MathF.Max(size.X, size.Y), 2f * holeSize.X);
    }

    /// <summary>The target's button (or its parent's) takes the tap as its own click; else its pointer relay does.</summary>
    void ProcessUIObjectClick(SceneObject target, PointerEventData eventData)
    {
        var button = target.GetComponent<Button>() ?? target.Parent?.GetComponent<Button>();
        if (button != null)
        {
            button.OnPointerClick(eventData);
            return;
        }
        if (target.GetComponent<EventTriggerListener>() is { } relay)
        {
            relay.OnPointerClick(eventData);
            return;
        }
        // The tap has still counted, so the click function runs after this error.
        EngineLog.Error("[GuideBehaviour.ProcessUIObjectClick] ProcessUIObjectClick Failed! lockTarget=" + target.Name);
    }

    /// <summary>
    /// A live monitor function takes the tap in place of the scene input, and the lock ends with
    /// it.
    /// </summary>
    void ProcessSceneObjectClick(SceneObject target, Vector2 tap)
    {
        if (monitorFun is { IsAlive: true })
        {
            ScriptHandles.CallOnce(ref monitorFun);
            ClearLock();
            return;
        }
        InputBase.Current?.ClickTarget(target, new Vector3(tap, 0f));
    }

    /// <summary>Moves the strategy camera to look at the point; the callback runs once on arrival, and never when the camera refuses or another move cuts it short.</summary>
    [ScriptVisible]
    public void MoveCameraToLookAt(float x, float y, float z, float lookDist, float costTime, LuaFunction? endCallback)
    {
        var control = SLGCameraControl.Current;
        if (control == null)
        {
            EngineLog.Error("[GuideBehaviour.MoveCameraToLookAt]SLGCameraControl.Current is null!");
            // No adapter holds the callback yet, so it is disposed here.
            endCallback?.Dispose();
            return;
        }
        if (lookDist > 0.1f) control.SetDefaultLookAtDistance(lookDist);
        var adapter = new CameraBasedInputHandler.MoveEndAdapter(endCallback);
        if (!control.MoveCameraToLookAt_Time(x, y, z, costTime, adapter.OnMoveEnd, false, adapter.OnMoveDropped)) adapter.OnMoveDropped();
    }
}
