namespace Engine.UI;

/// <summary>Lays out one rectangle and everything under it now, rather than when its canvas next draws.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (rect == null || rect.IsDestroyed) return;
        LayoutPass.Run(rect);
    }
}
