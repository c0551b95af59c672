using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>Stand-in for the widget framework's raw release: a release raises its event.</summary>
public sealed class PressUpEventTrigger : Component, IPointerUpHandler
{
    public UIEvent onUpEvent = new();

    public void OnPointerUp(PointerEventData eventData) => onUpEvent.Invoke();
}
