using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets its canvas's scale factor from the screen size: constant, or so that a reference resolution fills the
/// screen, matched on width, on height or on a blend of the two (0 width, 1 height).
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    [SerializeField] ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    [SerializeField] float scaleFactor = 1f;
    [SerializeField] Vector2 referenceResolution = new(1280, 720);
    [SerializeField] float matchWidthOrHeight;

    public ScaleMode UIScaleMode { get => uiScaleMode; set { uiScaleMode = value; Changed(); } }
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = value; Changed(); } }
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; Changed(); } }
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Changed(); } }

    /// <summary>The scale factor for a screen of the given pixel size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return scaleFactor;
        // Blended in log space, so half way between a 2x and a 0.5x fit is 1x.
        var w = MathF.Log2(MathF.Max(1, screen.X) / referenceResolution.X);
        var h = MathF.Log2(MathF.Max(1, screen.Y) / referenceResolution.Y);
        return MathF.Pow(2, w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    void Changed() => GetComponent<Canvas>()?.MarkLayoutDirty();
}
