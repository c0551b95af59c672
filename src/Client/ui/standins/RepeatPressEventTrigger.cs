using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// Stand-in for the widget framework's auto-repeat gesture: held past the threshold it repeats every interval (game
/// time); a click raises the click, preceded by one repeat when the press made none and one is required.
/// </summary>
public sealed class RepeatPressEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public float durationThreshold = 0.3f;
    public float interval = 0.1f;
    public bool bMustPreatPress = true;
    public UIEvent onRepeatPress = new();
    public UIEvent onClickEvent = new();

    bool isPointDown;
    float lastInvokeTime, timePressStarted;
    int repeatCount;

    public void OnPointerDown(PointerEventData eventData)
    {
        isPointDown = true;
        lastInvokeTime = timePressStarted = Time.GameTime;
        repeatCount = 0;
    }

    public void OnPointerUp(PointerEventData eventData) => isPointDown = false;

    public void OnPointerExit(PointerEventData eventData) => isPointDown = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (repeatCount == 0 && bMustPreatPress)
        {
            onRepeatPress.Invoke();
            repeatCount++;
        }
        onClickEvent.Invoke();
    }

    protected override void Update()
    {
        var now = Time.GameTime;
        if (!isPointDown || now - timePressStarted <= durationThreshold || now - lastInvokeTime <= interval) return;
        onRepeatPress.Invoke();
        repeatCount++;
        lastInvokeTime = now;
    }
}
