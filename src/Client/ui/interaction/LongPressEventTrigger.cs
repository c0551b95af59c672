using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// A hold gesture on game time: once per press, the first frame held longer than the threshold raises the long press,
/// and the release after it the long-press release. A click raises the click only when no long press fired. Leaving
/// the control ends the press, so a long press can no longer fire.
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
