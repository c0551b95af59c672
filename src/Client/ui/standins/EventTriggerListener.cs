using Engine;
using Engine.UI;

/// <summary>
/// Stand-in for the widget framework's pointer relay until that framework comes: a click and a release on the
/// object call its delegates with the object.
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
