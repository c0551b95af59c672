using System.Numerics;

namespace Engine;

public sealed partial class Camera
{
    /// <summary>
    /// World to camera space, row-vector convention. Camera space is the backend's: right-handed,
    /// looking down -z, so the left-handed world is mirrored in z here and nowhere else.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrix(Transform);

    /// <summary>Camera space to clip space (z from -1 at the near plane to 1 at the far one), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(orthographic, orthographicSize, fieldOfView, Aspect, nearClipPlane, farClipPlane);

    /// <summary>The view of anything that looks along its transform's forward: cameras and projectors.</summary>
    internal static Matrix4x4 ViewMatrix(Transform t)
    {
        var view = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        return view * Matrix4x4.CreateScale(1, 1, -1);
    }

    internal static Matrix4x4 Projection(bool orthographic, float orthographicSize, float fieldOfView, float a, float n, float f)
    {
        if (orthographic)
        {
            var s = orthographicSize;
            return new Matrix4x4(
                1f / (a * s), 0, 0, 0,
                0, 1f / s, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var y = 1f / MathF.Tan(fieldOfView * RotationMath.Deg2Rad / 2f);
        return new Matrix4x4(
            y / a, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Viewport point of a world position; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, -cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world position at a viewport point, z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfW, halfH) = HalfExtentsAt(viewport.Z);
        var local = new Vector3((2f * viewport.X - 1f) * halfW, (2f * viewport.Y - 1f) * halfH, viewport.Z);
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var direction = orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    (float w, float h) HalfExtentsAt(float distance)
    {
        var h = orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * RotationMath.Deg2Rad / 2f);
        return (h * Aspect, h);
    }

    /// <summary>Whether a world box may be seen: false only when it lies wholly outside one plane of the view volume.</summary>
    public static bool MayBeVisible(in Matrix4x4 worldToClip, in Bounds box)
    {
        var m = worldToClip;
        var c = box.Center;
        var e = box.Extents;
        for (var i = 0; i < 6; i++)
        {
            // Plane i from the clip matrix's columns: w + x, w - x, w + y, w - y, w + z, w - z.
            var sign = (i & 1) == 0 ? 1f : -1f;
            Vector4 col = (i >> 1) switch
            {
                0 => new(m.M11, m.M21, m.M31, m.M41),
                1 => new(m.M12, m.M22, m.M32, m.M42),
                _ => new(m.M13, m.M23, m.M33, m.M43),
            };
            var p = new Vector4(m.M14, m.M24, m.M34, m.M44) + sign * col;
            var distance = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            var radius = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (distance + radius < 0) return false;
        }
        return true;
    }
}
