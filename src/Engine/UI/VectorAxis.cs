using System.Numerics;

namespace Engine.UI;

/// <summary>Reads and writes one axis of a 2D vector by number (0 horizontal, 1 vertical), as layout code walks axes.</summary>
internal static class VectorAxis
{
    public static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static void Set(ref this Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
