using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>Stand-in for the widget framework's raw press: a press raises its event.</summary>
public sealed class PressDownEventTrigger : Component, IPointerDownHandler
{
    public UIEvent onDownEvent = new();

    public void OnPointerDown(PointerEventData eventData) => onDownEvent.Invoke();
}
