using System.Numerics;

namespace Engine.UI;

public sealed partial class RectTransform
{
    /// <summary>
    /// The world point of this rectangle's plane under a screen point, through the camera. Without a camera the UI's
    /// world space is the screen's pixels. False when the plane is seen edge-on.
    /// </summary>
    public bool ScreenPointToWorldPoint(Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = default;
        var ray = camera == null ? new Ray(new Vector3(screen, -100000f), Vector3.UnitZ) : camera.ScreenPointToRay(new Vector3(screen, 0));
        var normal = Forward;
        var facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return false;
        var distance = Vector3.Dot(Position - ray.Origin, normal) / facing;
        world = ray.Origin + ray.Direction * distance;
        return true;
    }
}
