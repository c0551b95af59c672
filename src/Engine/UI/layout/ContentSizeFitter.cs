/*
 * Resizes its rectangle to the minimum or preferred size that LayoutUtility reports for each
 * fitted axis. Setters and enabling only mark the canvas's layout dirty; the sizes change when Fit
 * is called.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle, on either axis, to the minimum or preferred size its layout elements offer.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    [SerializeField] FitMode horizontalFit;
    [SerializeField] FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { horizontalFit = value; SetDirty(); } }
    public FitMode VerticalFit { get => verticalFit; set { verticalFit = value; SetDirty(); } }

    void SetDirty() => (Transform as RectTransform)?.Canvas?.MarkLayoutDirty();

    protected override void Awake() => RectTransform.Ensure(SceneObject);
    protected override void OnEnable() => SetDirty();

    internal void Fit(RectTransform rect)
    {
        // Width goes first because a preferred height can depend on it, as a flexible grid's row
        // count does.
        Fit(rect, 0, horizontalFit);
        Fit(rect, 1, verticalFit);
    }

    static void Fit(RectTransform rect, int axis, FitMode mode)
    {
        // An unconstrained axis keeps the size it already has.
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
