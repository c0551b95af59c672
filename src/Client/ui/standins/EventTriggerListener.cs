using Engine;
using Engine.UI;

/// <summary>
/// Stand-in for the widget framework's pointer relay: it hands its object's click and release to one callback
/// each, which receive the object. Setting a callback replaces the one before.
/// </summary>
public sealed class EventTriggerListener : Component, IPointerClickHandler, IPointerUpHandler
{
    public delegate void VoidDelegate(SceneObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onUp;

    /// <summary>The object's relay, added when it has none.</summary>
    public static EventTriggerListener Get(SceneObject go) => go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(SceneObject);

    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(SceneObject);
}
