using System.Numerics;
using Engine;

/// <summary>Stand-in for the render subsystem's camera helpers until down-scaled rendering comes: the camera's own mapping.</summary>
public static class EngineExtends
{
    public static Vector3 WorldToScreenPointEx(Camera camera, Vector3 position) => camera.WorldToScreenPoint(position);

    public static Ray ScreenPointToRayEx(Camera camera, Vector3 screenPosition) => camera.ScreenPointToRay(screenPosition);
}
