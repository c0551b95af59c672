using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>Stand-in for the widget framework's sweep gesture: the pointer coming onto the control while held raises its event once.</summary>
public sealed class SweepEventTrigger : Component, IPointerEnterHandler, IPointerExitHandler
{
    public UIEvent onSweepIn = new();

    bool isEnterState, isSweepState;

    public void OnPointerEnter(PointerEventData eventData)
    {
        isEnterState = true;
        Step();
    }

    public void OnPointerExit(PointerEventData eventData) => isEnterState = isSweepState = false;

    protected override void Update() => Step();

    void Step()
    {
        if (!isEnterState || isSweepState || !(Input.TouchCount > 0 || Input.GetMouseButton(0))) return;
        isSweepState = true;
        onSweepIn.Invoke();
    }
}
