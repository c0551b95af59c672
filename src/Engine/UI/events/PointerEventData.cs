using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The pointer as the event system tracks it from press to release: where it is and was pressed, what it is over,
/// what took the press, the click and the drag, and whether the press can still become a click.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    public enum InputButton { Left, Right, Middle }

    /// <summary>
    /// The button of the press. The event system's pointer is the first touch or the primary mouse button, so it says
    /// Left; the desktop's second button is the scene's pinch and makes no UI events.
    /// </summary>
    public InputButton Button { get; set; }

    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object the pointer is over (the one that took the enter event).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (the down handler, or the click handler when no object wanted the down).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit when pressed, whatever handled it.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that gets the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The click handler found at the press, which the release must match for a click.</summary>
    internal SceneObject? PointerClick { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is inside, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    public bool Dragging { get; set; }

    /// <summary>When false (set by a drag handler at the press) the drag starts at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>The camera that maps this pointer onto what it is over: the canvas's, or null for an overlay.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>The camera that maps this pointer onto what it pressed.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}
