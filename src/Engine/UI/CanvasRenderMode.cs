namespace Engine.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; the canvas's world space is the screen's pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of its camera at the plane distance and drawn at the end of that camera's pass.</summary>
    ScreenSpaceCamera,
}
