using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>The raw press: a press on the control raises its event.</summary>
public sealed class PressDownEventTrigger : Component, IPointerDownHandler
{
    public UIEvent onDownEvent = new();

    public void OnPointerDown(PointerEventData eventData) => onDownEvent.Invoke();
}
