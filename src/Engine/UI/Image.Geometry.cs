using System.Numerics;

namespace Engine.UI;

public sealed partial class Image
{
    static readonly Vector4 WholeTexture = new(0, 0, 1, 1);

    protected override void OnPopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        var s = OverrideSprite;
        var c = Color.ToColor32();
        var uv = s?.OuterUV ?? WholeTexture;
        switch (type)
        {
            case ImageType.Sliced when s != null && s.Border != Vector4.Zero:
                Sliced(vh, rect, s, c);
                break;
            case ImageType.Filled:
                Filled(vh, AspectRect(rect, s), uv, c);
                break;
            default:
                vh.AddQuad(AspectRect(rect, s), uv, c);
                break;
        }
    }

    /// <summary>The part of the rectangle the sprite covers when its proportions are kept, placed by the pivot.</summary>
    Rect AspectRect(Rect rect, Sprite? s)
    {
        if (!preserveAspect || s == null || rect.Width <= 0 || rect.Height <= 0) return rect;
        var spriteAspect = s.Rect.Width / s.Rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteAspect > rect.Width / rect.Height)
        {
            var h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    void Sliced(VertexHelper vh, Rect rect, Sprite s, Color32 c)
    {
        var border = s.Border / PixelsPerUnit;
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        // Borders wider than the rectangle shrink together.
        if (left + right > rect.Width && left + right > 0)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        Vector4 outer = s.OuterUV, inner = s.InnerUV;
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                vh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), c);
            }
    }

    void Filled(VertexHelper vh, Rect rect, Vector4 uv, Color32 c)
    {
        if (fillAmount <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                var axis = fillMethod == FillMethod.Horizontal ? 0 : 1;
                float from = fillOrigin == 1 ? 1 - fillAmount : 0, to = fillOrigin == 1 ? 1 : fillAmount;
                Vector2 min = Vector2.Zero, max = Vector2.One;
                min.Set(axis, from);
                max.Set(axis, to);
                vh.AddQuad(Rect.MinMax(Lerp(rect.XMin, rect.XMax, min.X), Lerp(rect.YMin, rect.YMax, min.Y),
                        Lerp(rect.XMin, rect.XMax, max.X), Lerp(rect.YMin, rect.YMax, max.Y)),
                    new Vector4(Lerp(uv.X, uv.Z, min.X), Lerp(uv.Y, uv.W, min.Y), Lerp(uv.X, uv.Z, max.X), Lerp(uv.Y, uv.W, max.Y)), c);
                break;
            default:
                Radial(vh, rect, uv, c);
                break;
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// A fan from the centre of turning over the sector the amount sweeps, worked out in the unit square and then
    /// stretched over the rectangle and the sprite's texture rectangle.
    /// </summary>
    void Radial(VertexHelper vh, Rect rect, Vector4 uv, Color32 c)
    {
        var origin = ((fillOrigin % 4) + 4) % 4;
        Vector2 centre, start;
        float total;
        var turn = fillClockwise ? -1f : 1f;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                centre = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                var diagonal = new Vector2(0.5f) - centre;
                start = Rotate(diagonal, -turn * MathF.PI / 4);
                total = MathF.PI / 2;
                break;
            case FillMethod.Radial180:
                centre = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                start = Rotate(new Vector2(0.5f) - centre, -turn * MathF.PI / 2);
                total = MathF.PI;
                break;
            default:
                centre = new Vector2(0.5f);
                start = origin switch { 0 => new(0, -1), 1 => new(1, 0), 2 => new(0, 1), _ => new(-1, 0) };
                total = 2 * MathF.PI;
                break;
        }
        var startAngle = MathF.Atan2(start.Y, start.X);
        var sweep = total * fillAmount;

        Span<Vector2> fan = stackalloc Vector2[7];
        var n = 0;
        fan[n++] = Boundary(centre, startAngle);
        Span<(float progress, Vector2 corner)> corners = stackalloc (float, Vector2)[4];
        var cornerCount = 0;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(0, 0), new(1, 0), new(1, 1), new(0, 1)])
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            var progress = Wrap(turn * (MathF.Atan2(d.Y, d.X) - startAngle));
            if (progress > 1e-5f && progress < sweep - 1e-5f) corners[cornerCount++] = (progress, corner);
        }
        corners[..cornerCount].Sort((a, b) => a.progress.CompareTo(b.progress));
        foreach (var (_, corner) in corners[..cornerCount]) fan[n++] = corner;
        fan[n++] = Boundary(centre, startAngle + turn * sweep);

        Vector2 Place(Vector2 p) => new(Lerp(rect.XMin, rect.XMax, p.X), Lerp(rect.YMin, rect.YMax, p.Y));
        Vector2 Map(Vector2 p) => new(Lerp(uv.X, uv.Z, p.X), Lerp(uv.Y, uv.W, p.Y));
        var first = vh.CurrentVertCount;
        vh.AddVert(Place(centre), c, Map(centre));
        for (var i = 0; i < n; i++) vh.AddVert(Place(fan[i]), c, Map(fan[i]));
        for (var i = 0; i + 1 < n; i++) vh.AddTriangle(first, first + 1 + i, first + 2 + i);
    }

    static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    static float Wrap(float radians)
    {
        var r = radians % (2 * MathF.PI);
        return r < 0 ? r + 2 * MathF.PI : r;
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the unit square leaves it.</summary>
    static Vector2 Boundary(Vector2 from, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var t = float.MaxValue;
        if (cos > 1e-6f) t = MathF.Min(t, (1 - from.X) / cos);
        else if (cos < -1e-6f) t = MathF.Min(t, -from.X / cos);
        if (sin > 1e-6f) t = MathF.Min(t, (1 - from.Y) / sin);
        else if (sin < -1e-6f) t = MathF.Min(t, -from.Y / sin);
        var p = from + new Vector2(cos, sin) * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
