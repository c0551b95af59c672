using System.Numerics;
using Engine;

/// <summary>Stand-in for the render subsystem's camera helpers until down-scaled rendering comes: the camera's own mapping.</summary>
public static class EngineExtends
{
    /// <summary>The ground-plane test: x against the rectangle's x range and z against its y range, edges included.</summary>
    public static bool Contains2D(this Rect thisRect, Vector3 position) =>
        position.X >= thisRect.XMin && position.X <= thisRect.XMax && position.Z >= thisRect.YMin && position.Z <= thisRect.YMax;

    public static Vector3 WorldToScreenPointEx(Camera camera, Vector3 position) => camera.WorldToScreenPoint(position);

    public static Ray ScreenPointToRayEx(Camera camera, Vector3 screenPosition) => camera.ScreenPointToRay(screenPosition);
}
