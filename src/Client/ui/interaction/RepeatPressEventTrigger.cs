using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// Auto-repeat on game time, as on "+" and "-" buttons: held past the threshold it repeats every interval. A click
/// raises the click, preceded by one repeat when the press made none and one is required, so a tap counts once.
/// Release and exit both raise the release; the first exit after a release raises the release-and-exit too.
/// </summary>
public sealed class RepeatPressEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public float durationThreshold = 0.3f;
    public float interval = 0.1f;
    public bool bMustPreatPress = true;
    public UIEvent onRepeatPress = new();
    public UIEvent onClickEvent = new();
    public UIEvent onUpEvent = new();
    public UIEvent onUpAndExit = new();

    bool isPointDown;
    float lastInvokeTime, timePressStarted;
    bool isPointUp = true, isExit = true;
    int repeatCount;

    public void OnPointerDown(PointerEventData eventData)
    {
        isPointDown = true;
        lastInvokeTime = timePressStarted = Time.GameTime;
        repeatCount = 0;
        isPointUp = false;
        isExit = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointDown = false;
        isPointUp = true;
        onUpEvent.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isPointDown = false;
        onUpEvent.Invoke();
        if (!isPointUp || isExit) return;
        isExit = true;
        onUpAndExit.Invoke();
    }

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
        if (!isPointDown) return;
        var now = Time.GameTime;
        if (now - timePressStarted <= durationThreshold || now - lastInvokeTime <= interval) return;
        onRepeatPress.Invoke();
        repeatCount++;
        lastInvokeTime = now;
    }
}
