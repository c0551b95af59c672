using System.Numerics;
using Engine;

/// <summary>
/// Rectangle tests and the main camera's conversions between screen points and the world, which go through the
/// down-scaled rendering's camera when the scene is drawn smaller than the screen.
/// </summary>
public static class EngineExtends
{
    /// <summary>Whether the other rectangle lies inside this one, edges included.</summary>
    public static bool Contains(this Rect thisRect, Rect otherRect) =>
        otherRect.XMin >= thisRect.XMin && otherRect.XMax <= thisRect.XMax && otherRect.YMin >= thisRect.YMin && otherRect.YMax <= thisRect.YMax;

    /// <summary><see cref="Contains(Rect, Rect)"/> on the edges truncated toward zero.</summary>
    public static bool ContainsUseIntCompare(this Rect thisRect, Rect otherRect) =>
        (int)otherRect.XMin >= (int)thisRect.XMin && (int)otherRect.XMax <= (int)thisRect.XMax
        && (int)otherRect.YMin >= (int)thisRect.YMin && (int)otherRect.YMax <= (int)thisRect.YMax;

    /// <summary>The ground-plane test: x against the rectangle's x range and z against its y range, edges included.</summary>
    public static bool Contains2D(this Rect thisRect, Vector3 position) =>
        position.X >= thisRect.XMin && position.X <= thisRect.XMax && position.Z >= thisRect.YMin && position.Z <= thisRect.YMax;

    public static bool IsMain(this Camera camera) => camera == Camera.Main || camera.SceneObject.CompareTag(Camera.MainCameraTag);

    /// <summary>The camera's ray through a screen point; for the main camera drawn down-scaled, through the matching point of its texture.</summary>
    public static Ray ScreenPointToRayEx(this Camera camera, Vector3 screenPoint) =>
        ResolutionCameraOf(camera) is { } shown
            ? camera.ViewportPointToRay(shown.ScreenToViewportPoint(screenPoint))
            : camera.ScreenPointToRay(screenPoint);

    /// <summary>The screen point of a world point, depth kept in z; for the main camera drawn down-scaled, where its texture shows it.</summary>
    public static Vector3 WorldToScreenPointEx(this Camera camera, Vector3 worldPoint) =>
        ResolutionCameraOf(camera) is { } shown
            ? shown.ViewportToScreenPoint(camera.WorldToViewportPoint(worldPoint))
            : camera.WorldToScreenPoint(worldPoint);

    // Whether scaling is on is asked first: it is cheap, and without it which camera is the main one does not matter.
    internal static Camera? ResolutionCameraOf(Camera camera) =>
        RenderResolution.Current is { } current && current.resolutionCamera is { } shown && camera.IsMain() ? shown : null;
}
