using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>The raw release: letting go of a press on the control raises its event.</summary>
public sealed class PressUpEventTrigger : Component, IPointerUpHandler
{
    public UIEvent onUpEvent = new();

    public void OnPointerUp(PointerEventData eventData) => onUpEvent.Invoke();
}
