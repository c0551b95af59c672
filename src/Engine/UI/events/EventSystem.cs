using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the pointer (the first touch, else the mouse) into UI events each frame: enter and exit as it moves, down,
/// up and click, drag begin, drag and drag end once it has moved past the drag threshold in pixels (with the drop
/// delivered first), and the wheel as scroll; it also keeps the selected object, which gets a tick each frame and
/// the submit key. The most recently enabled one is current.
/// </summary>
public sealed partial class EventSystem : Component
{
    [SerializeField] int pixelDragThreshold = 10;

    readonly PointerEventData pointer;
    readonly List<RaycastResult> hits = new(), probe = new();
    readonly List<SceneObject> hoverChain = new();
    SceneObject? selected;
    bool selecting;
    CanvasRegistry? registry;

    public EventSystem() => pointer = new PointerEventData(this);

    /// <summary>The event system of the current runtime, or null.</summary>
    public static EventSystem? Current => CanvasRegistry.Current.EventSystem;

    /// <summary>How far, in screen pixels, a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold { get => pixelDragThreshold; set => pixelDragThreshold = Math.Max(0, value); }

    /// <summary>The pointer as it was at this frame's update.</summary>
    public PointerEventData Pointer => pointer;

    public SceneObject? CurrentSelectedGameObject => selected == null ? null : selected;

    /// <summary>Whether the pointer is over a UI object that catches it.</summary>
    public bool IsPointerOverGameObject() => pointer.PointerEnter != null;

    /// <summary>
    /// Whether a finger (by its id; -1 for the mouse) is over a UI object that catches it, cast where it is in this
    /// frame's input, so the answer does not wait for this system's own update. False for a finger that is not down.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        Vector2? position = pointerId < 0 ? Input.MousePosition : null;
        for (var i = 0; position == null && i < Input.TouchCount; i++)
            if (Input.GetTouch(i).FingerId == pointerId) position = Input.GetTouch(i).Position;
        if (position is not { } at) return false;
        RaycastAll(at, probe);
        return probe.Count > 0;
    }

    protected override void OnEnable()
    {
        registry = CanvasRegistry.Current;
        registry.EventSystem = this;
    }

    protected override void OnDisable()
    {
        if (registry != null && ReferenceEquals(registry.EventSystem, this)) registry.EventSystem = null;
    }

    public void SetSelectedGameObject(SceneObject? target)
    {
        if (selecting || target == selected) return;
        selecting = true;
        try
        {
            var old = selected;
            selected = target;
            PointerEvents.Execute(old, this, PointerEvents.Deselect);
            PointerEvents.Execute(target, this, PointerEvents.Select);
        }
        finally { selecting = false; }
    }

    /// <summary>Every UI object under a screen point, topmost first: overlays above camera canvases, then by sorting order and drawing depth.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = CanvasRegistry.Current.Raycasters;
        for (var i = 0; i < raycasters.Count; i++) raycasters[i].Raycast(screen, results);
        results.Sort(TopmostFirst);
        // A nested canvas's caster finds what the outer one found too.
        for (var i = results.Count - 1; i > 0; i--)
            if (results[i].SceneObject == results[i - 1].SceneObject && results[i].Depth == results[i - 1].Depth) results.RemoveAt(i);
    }

    static readonly Comparison<RaycastResult> TopmostFirst = (a, b) =>
    {
        Camera? ca = a.Module.EventCamera, cb = b.Module.EventCamera;
        if ((ca == null) != (cb == null)) return ca == null ? -1 : 1;
        if (ca != null && cb != null && ca.Depth != cb.Depth) return cb.Depth.CompareTo(ca.Depth);
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        return b.Depth.CompareTo(a.Depth);
    };

    protected override void Update()
    {
        ReadPointer(out var position, out var pressed, out var released, out var held);
        var data = pointer;
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        data.ScrollDelta = Input.MouseScrollDelta;
        RaycastAll(position, hits);
        data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        var target = hits.Count > 0 ? hits[0].SceneObject : null;

        MoveHover(target);
        if (pressed) Press(target);
        if (held && !pressed) MoveDrag();
        if (released) Release(target);
        if (data.ScrollDelta != Vector2.Zero) PointerEvents.ExecuteHierarchy(target, data, PointerEvents.Scroll);

        if (selected != null)
        {
            PointerEvents.Execute(selected, this, PointerEvents.UpdateSelected);
            if (Input.GetKeyDown(KeyCode.Return)) PointerEvents.Execute(selected, this, PointerEvents.Submit);
        }
    }

    static void ReadPointer(out Vector2 position, out bool pressed, out bool released, out bool held)
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            position = t.Position;
            pressed = t.Phase == TouchPhase.Began;
            released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !released;
            return;
        }
        position = Input.MousePosition;
        pressed = Input.GetMouseButtonDown(0);
        released = Input.GetMouseButtonUp(0);
        held = Input.GetMouseButton(0);
    }
}
