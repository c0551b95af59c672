using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// A finger sliding onto and off the control: coming in while the screen is touched raises the sweep-in once, leaving
/// after it the sweep-out. While the scene's input drags the screen counts as untouched, so a map drag passing over
/// the control raises nothing.
/// </summary>
public sealed class SweepEventTrigger : Component, IPointerEnterHandler, IPointerExitHandler
{
    public UIEvent onSweepIn = new();
    public UIEvent onSweepOunt = new();

    bool isEnterState, isSweepState;

    public void OnPointerEnter(PointerEventData eventData)
    {
        isEnterState = true;
        Step();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (isSweepState) onSweepOunt.Invoke();
        isEnterState = isSweepState = false;
    }

    protected override void Update() => Step();

    void Step()
    {
        if (!isEnterState || isSweepState || !IsUITouched()) return;
        isSweepState = true;
        onSweepIn.Invoke();
    }

    static bool IsUITouched()
    {
        if (InputBase.Current is { } input && !input.IsDestroyed && input.IsDragging()) return false;
        return Application.IsMobilePlatform ? Input.TouchCount > 0 : Input.GetMouseButton(0);
    }
}
