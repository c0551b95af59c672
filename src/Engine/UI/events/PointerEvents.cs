namespace Engine.UI;

/// <summary>
/// Delivers UI events to the enabled handlers on an object, or on the nearest object up its parents that has one.
/// A handler that throws is logged and the others still run. Anyone may deliver an event to a chosen object, as in
/// <c>PointerEvents.Execute(button, data, PointerEvents.Click)</c>.
/// </summary>
public static class PointerEvents
{
    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> Down = (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> Click = (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> Drop = (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = (h, d) => h.OnScroll(d);
    public static readonly Action<ISelectHandler, EventSystem> Select = (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, EventSystem> Deselect = (h, e) => h.OnDeselect(e);
    public static readonly Action<IUpdateSelectedHandler, EventSystem> UpdateSelected = (h, e) => h.OnUpdateSelected(e);
    public static readonly Action<ISubmitHandler, EventSystem> Submit = (h, e) => h.OnSubmit(e);

    // Handlers may deliver further events while one is being delivered, so each delivery takes its own list.
    static readonly Stack<List<object>> Lists = new();

    /// <summary>Calls every enabled handler of the kind on the object; false when it has none (or is inactive).</summary>
    public static bool Execute<THandler, TData>(SceneObject? target, TData data, Action<THandler, TData> call) where THandler : class
    {
        if (target == null || !target.ActiveInHierarchy) return false;
        var handlers = Lists.Count > 0 ? Lists.Pop() : new List<object>();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is THandler && components[i].IsActiveAndEnabled) handlers.Add(components[i]);
        foreach (var h in handlers)
        {
            try { call((THandler)h, data); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        var any = handlers.Count > 0;
        handlers.Clear();
        Lists.Push(handlers);
        return any;
    }

    /// <summary>The object itself or the nearest parent with an enabled handler of the kind, or null.</summary>
    public static SceneObject? GetEventHandler<THandler>(SceneObject? root) where THandler : class
    {
        for (var o = root; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is THandler && components[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Delivers to the nearest handler up from the object; returns the object that took it, or null.</summary>
    public static SceneObject? ExecuteHierarchy<THandler, TData>(SceneObject? root, TData data, Action<THandler, TData> call) where THandler : class
    {
        var handler = GetEventHandler<THandler>(root);
        if (handler != null) Execute(handler, data, call);
        return handler;
    }
}
