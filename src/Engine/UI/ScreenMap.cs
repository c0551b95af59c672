using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Points of a rectangle's local plane to screen pixels, by its local-to-screen matrix. A canvas drawn flat (as an
/// overlay or through an orthographic camera) maps by an affine map: the origin's place plus the steps along x and
/// y, so a point costs two products and a sum. Through a perspective camera each point is divided by its depth.
/// </summary>
internal readonly struct ScreenMap
{
    readonly Matrix4x4 m;
    readonly Vector2 origin, perX, perY;
    readonly bool affine;

    public ScreenMap(in Matrix4x4 m)
    {
        this.m = m;
        affine = m.M14 == 0f && m.M24 == 0f && MathF.Abs(m.M44) >= 1e-12f;
        if (!affine) return;
        origin = new Vector2(m.M41, m.M42) / m.M44;
        perX = new Vector2(m.M11, m.M12) / m.M44;
        perY = new Vector2(m.M21, m.M22) / m.M44;
    }

    public Vector2 Map(Vector2 p) => affine ? origin + p.X * perX + p.Y * perY : Canvas.Project(m, p);
}
