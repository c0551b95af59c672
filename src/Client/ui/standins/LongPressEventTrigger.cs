using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// Stand-in for the widget framework's hold gesture: once per press, the first frame held longer than the threshold
/// (game time) raises the long press; a release after it raises the long-press release, a click without it the click.
/// </summary>
public sealed class LongPressEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public float durationThreshold = 1f;
    public UIEvent onLongPress = new();
    public UIEvent onClickEvent = new();
    public UIEvent onLongPressUp = new();

    bool isPointerDown, longPressTriggered;
    float timePressStarted;

    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = Time.GameTime;
        isPointerDown = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        if (longPressTriggered) onLongPressUp.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData) => isPointerDown = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!longPressTriggered) onClickEvent.Invoke();
    }

    protected override void Update()
    {
        if (!isPointerDown || longPressTriggered || Time.GameTime - timePressStarted <= durationThreshold) return;
        longPressTriggered = true;
        onLongPress.Invoke();
    }
}
