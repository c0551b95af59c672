/*
 * Turns pointer movement, press, drag and release into the handler calls that scene objects
 * receive. The methods share one record, pointer, which carries a gesture from step to step: Press
 * stores what was pressed, what could be clicked and what could drag, MoveDrag reads this and may
 * cancel the click, and Release sends the closing events and clears it. Press therefore has to
 * come first in a gesture. MoveHover works beside them and keeps only the entered object and the
 * hovered list.
 */
namespace Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>Exit for the objects the pointer left, innermost first, then enter for those it came into, innermost first.</summary>
    void MoveHover(SceneObject? target)
    {
        var data = pointer;
        data.Hovered.RemoveAll(o => o == null);
        if (data.PointerEnter == target) return;
        // Moving from C in A/B/C to D in A/D gives A: C and B hear exit, D hears enter, and A
        // hears nothing.
        var common = CommonAncestor(data.PointerEnter, target);
        for (var o = data.PointerEnter; o != null && o != common; o = o.Parent)
        {
            PointerEvents.Execute(o, data, PointerEvents.Exit);
            data.Hovered.Remove(o);
        }
        // Set between the loops, so exit handlers still see the old object here and enter handlers
        // see the new one.
        data.PointerEnter = target;
        for (var o = target; o != null && o != common; o = o.Parent)
        {
            PointerEvents.Execute(o, data, PointerEvents.Enter);
            data.Hovered.Add(o);
        }
    }

    /// <summary>
    /// Walks outward from a, so the first match is the nearest shared object; null when either side
    /// is null or the roots differ.
    /// </summary>
    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    void Press(SceneObject? target)
    {
        var data = pointer;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // A press elsewhere than on the selected object takes the selection away; a control may take it again.
        if (PointerEvents.GetEventHandler<ISelectHandler>(target) != selected) SetSelectedGameObject(null);

        var pressed = PointerEvents.ExecuteHierarchy(target, data, PointerEvents.Down);
        var click = PointerEvents.GetEventHandler<IPointerClickHandler>(target);
        // When nothing took the down event, the click handler counts as pressed, so it still hears
        // the release.
        pressed ??= click;
        var now = Time.UnscaledTime;
        data.ClickCount = pressed != null && pressed == data.PointerPress && now - data.ClickTime < 0.3f ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        data.PointerClick = click;
        data.PointerDrag = PointerEvents.GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag != null) PointerEvents.Execute(data.PointerDrag, data, PointerEvents.InitializePotentialDrag);
    }

    void MoveDrag()
    {
        var data = pointer;
        if (data.PointerDrag == null) return;
        // Press turns the threshold on before InitializePotentialDrag runs, so that handler can
        // switch it off and the drag begins at the next call, however small the movement.
        // Otherwise a threshold of 10 is met by a move of (6, 8).
        if (!data.Dragging && (!data.UseDragThreshold || (data.Position - data.PressPosition).Length() >= pixelDragThreshold))
        {
            PointerEvents.Execute(data.PointerDrag, data, PointerEvents.BeginDrag);
            data.Dragging = true;
            // What was pressed, if it is not what drags, hears the release now and will not be clicked.
            if (data.PointerPress != data.PointerDrag)
            {
                PointerEvents.Execute(data.PointerPress, data, PointerEvents.Up);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && data.IsPointerMoving) PointerEvents.Execute(data.PointerDrag, data, PointerEvents.Drag);
    }

    void Release(SceneObject? target)
    {
        var data = pointer;
        PointerEvents.Execute(data.PointerPress, data, PointerEvents.Up);
        var click = PointerEvents.GetEventHandler<IPointerClickHandler>(target);
        // The click handler found under the pointer now must be the one found at the press, and no
        // drag may have cancelled the click.
        if (data.EligibleForClick && data.PointerClick != null && data.PointerClick == click)
            PointerEvents.Execute(click, data, PointerEvents.Click);
        if (data.Dragging)
        {
            // Drop comes before EndDrag and before the fields are cleared, so the receiver can
            // still read what was dragged.
            PointerEvents.ExecuteHierarchy(target, data, PointerEvents.Drop);
            PointerEvents.Execute(data.PointerDrag, data, PointerEvents.EndDrag);
        }
        data.EligibleForClick = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
    }
}
