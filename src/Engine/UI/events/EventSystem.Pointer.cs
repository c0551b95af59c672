namespace Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>
    /// Exit for the objects the pointer left, innermost first, then enter for those it came into, innermost first. What
    /// counts is whether an object is still under the pointer (the target or one of its parents now), so an object
    /// moved while hovered is neither entered twice nor left without its exit.
    /// </summary>
    void MoveHover(SceneObject? target)
    {
        var data = pointer;
        var hovered = data.Hovered;
        hovered.RemoveAll(o => o == null);
        var chain = hoverChain;
        chain.Clear();
        for (var o = target; o != null; o = o.Parent) chain.Add(o);
        data.PointerEnter = target;
        for (var i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (chain.Contains(o)) continue;
            hovered.RemoveAt(i--);
            PointerEvents.Execute(o, data, PointerEvents.Exit);
        }
        foreach (var o in chain)
            if (!hovered.Contains(o)) PointerEvents.Execute(o, data, PointerEvents.Enter);
        hovered.Clear();
        hovered.AddRange(chain);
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
        if (data.EligibleForClick && data.PointerClick != null && data.PointerClick == click)
            PointerEvents.Execute(click, data, PointerEvents.Click);
        if (data.Dragging)
        {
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
