/*
 * Builds an image's mesh as a single quad, a bordered frame, repeated tiles or a partly filled
 * shape. OnPopulateMesh clears the helper and picks one path by image type; Tiled calls Sliced for
 * its frame, and Filled passes the radial methods on to Radial. Filled shapes cut the rectangle
 * and the texture by the same fractions, so the sprite is cropped, not squashed. Texture
 * rectangles and borders both run left, bottom, right, top in X, Y, Z, W. The helpers only read
 * the image and its sprite, and all output goes into the VertexHelper.
 */
using System.Numerics;

namespace Engine.UI;

public sealed partial class Image
{
    static readonly Vector4 WholeTexture = new(0, 0, 1, 1);

    /// <summary>More tiles than this stretch the middle instead: a tiny sprite must not make a mesh of millions.</summary>
    const int MaxTiles = 16384;

    protected override void OnPopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        var s = OverrideSprite;
        var c = Color.ToColor32();
        var uv = s?.OuterUV ?? WholeTexture;
        switch (type)
        {
            // Without a sprite or a border there is nothing to slice, so the image falls to the
            // single quad below, as a tiled one without a sprite does. Filled needs no sprite,
            // because uv then covers the whole texture.
            case ImageType.Sliced when s != null && s.Border != Vector4.Zero:
                Sliced(vh, rect, s, c, fillCenter);
                break;
            case ImageType.Tiled when s != null:
                Tiled(vh, rect, s, c);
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
        // A sprite wider in proportion than the rectangle keeps the full width and loses height:
        // 200 by 100 in a 100 by 100 rectangle becomes 50 high, raised by 25 when the pivot's Y is
        // 0.5.
        if (spriteAspect > rect.Width / rect.Height)
        {
            var h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    /// <summary>The sprite's border in canvas units (left, bottom, right, top); borders wider than the rectangle shrink together.</summary>
    Vector4 AdjustedBorder(Rect rect, Sprite s)
    {
        var border = s.Border / PixelsPerUnit;
        // Borders of 30 and 30 in a width of 40 are scaled by 2/3 to 20 each, leaving no middle.
        // Each axis shrinks on its own, and the second test avoids dividing by zero.
        if (border.X + border.Z > rect.Width && border.X + border.Z > 0)
        {
            var k = rect.Width / (border.X + border.Z);
            border.X *= k;
            border.Z *= k;
        }
        if (border.Y + border.W > rect.Height && border.Y + border.W > 0)
        {
            var k = rect.Height / (border.Y + border.W);
            border.Y *= k;
            border.W *= k;
        }
        return border;
    }

    /// <summary>
    /// Four edges on each axis make a grid of nine cells: corners keep the border's size, sides
    /// stretch one way and the middle both ways. The same grid indexes the texture edges.
    /// </summary>
    void Sliced(VertexHelper vh, Rect rect, Sprite s, Color32 c, bool centre)
    {
        var border = AdjustedBorder(rect, s);
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        Vector4 outer = s.OuterUV, inner = s.InnerUV;
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !centre) continue;
                // A zero border or a used-up middle gives a cell without area, which adds no quad.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                vh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), c);
            }
    }

    /// <summary>
    /// The middle of the sprite (the part inside its border) repeats at its size from the inner lower-left corner, the
    /// last row and column cut to fit; the border is drawn as when sliced.
    /// </summary>
    void Tiled(VertexHelper vh, Rect rect, Sprite s, Color32 c)
    {
        var border = AdjustedBorder(rect, s);
        if (s.Border != Vector4.Zero) Sliced(vh, rect, s, c, centre: false);
        if (!fillCenter) return;
        var inner = Rect.MinMax(rect.XMin + border.X, rect.YMin + border.Y, rect.XMax - border.Z, rect.YMax - border.W);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        var uv = s.InnerUV;
        // Uses the sprite's own border, not the shrunken one, so tiles keep their size in a small
        // rectangle. A sprite 64 wide with borders of 16 and 16 at 2 pixels per unit gives tiles
        // 16 wide.
        var tile = new Vector2(s.Rect.Width - s.Border.X - s.Border.Z, s.Rect.Height - s.Border.Y - s.Border.W) / PixelsPerUnit;
        // The count is worked out in floats, so a huge one cannot overflow an integer. One-unit
        // tiles over 200 by 100 would be 20000, so a single stretched quad is drawn.
        if (tile.X <= 0 || tile.Y <= 0 || MathF.Ceiling(inner.Width / tile.X) * MathF.Ceiling(inner.Height / tile.Y) > MaxTiles)
        {
            vh.AddQuad(inner, uv, c);
            return;
        }
        // The small tolerance keeps rounding in the repeated additions from adding a sliver of a
        // tile at the end.
        for (var y = inner.YMin; y < inner.YMax - 1e-4f; y += tile.Y)
        {
            var y1 = MathF.Min(y + tile.Y, inner.YMax);
            // A cut tile shows only its share of the texture: 8 units left of a 32-unit tile take
            // a quarter of it.
            var v1 = uv.Y + (uv.W - uv.Y) * (y1 - y) / tile.Y;
            for (var x = inner.XMin; x < inner.XMax - 1e-4f; x += tile.X)
            {
                var x1 = MathF.Min(x + tile.X, inner.XMax);
                var u1 = uv.X + (uv.Z - uv.X) * (x1 - x) / tile.X;
                vh.AddQuad(Rect.MinMax(x, y, x1, y1), new Vector4(uv.X, uv.Y, u1, v1), c);
            }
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
                // Origin 1 fills from the far side: an amount of 0.3 covers 0.7 to 1. Other origin
                // values act as 0.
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
        // The remainder can be negative in C#, so 4 is added and it is taken again: -1 becomes 3.
        var origin = ((fillOrigin % 4) + 4) % 4;
        Vector2 centre, start;
        float total;
        var turn = fillClockwise ? -1f : 1f;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                centre = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                var diagonal = new Vector2(0.5f) - centre;
                // The diagonal is the middle of the quarter turn, so going back 45 degrees against
                // the turn gives the starting edge. From the bottom-left corner clockwise, the fan
                // starts pointing up and ends pointing right.
                start = Rotate(diagonal, -turn * MathF.PI / 4);
                total = MathF.PI / 2;
                break;
            case FillMethod.Radial180:
                centre = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                // The line to the square's centre is the middle of the half turn, so the start
                // lies 90 degrees back: from the bottom edge clockwise, it points left.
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

        // At most six places are used: the start, up to four corners and the end.
        Span<Vector2> fan = stackalloc Vector2[7];
        var n = 0;
        fan[n++] = Boundary(centre, startAngle);
        Span<(float progress, Vector2 corner)> corners = stackalloc (float, Vector2)[4];
        var cornerCount = 0;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(0, 0), new(1, 0), new(1, 1), new(0, 1)])
        {
            var d = corner - centre;
            // In a quarter fill one corner is the centre itself, which has no direction and is
            // already the fan's hub.
            if (d.LengthSquared() < 1e-8f) continue;
            // Measures how far the fan turns before reaching the corner. Corners at the very start
            // or end are left out, because Boundary already yields those points.
            var progress = Wrap(turn * (MathF.Atan2(d.Y, d.X) - startAngle));
            if (progress > 1e-5f && progress < sweep - 1e-5f) corners[cornerCount++] = (progress, corner);
        }
        // The corners were visited in a fixed order, but the outline must follow the turn or the
        // triangles would overlap.
        corners[..cornerCount].Sort((a, b) => a.progress.CompareTo(b.progress));
        foreach (var (_, corner) in corners[..cornerCount]) fan[n++] = corner;
        fan[n++] = Boundary(centre, startAngle + turn * sweep);

        Vector2 Place(Vector2 p) => new(Lerp(rect.XMin, rect.XMax, p.X), Lerp(rect.YMin, rect.YMax, p.Y));
        Vector2 Map(Vector2 p) => new(Lerp(uv.X, uv.Z, p.X), Lerp(uv.Y, uv.W, p.Y));
        // Indices count from the vertices already in the helper; the hub comes first, followed by
        // the outline points.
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

    /// <summary>
    /// Brings an angle into the range from 0 to a full turn; the remainder keeps its sign in C#, so
    /// -π/2 has to become 3π/2.
    /// </summary>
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
        // The nearest side the ray heads for sets the distance: from (0.5, 0.5) at angle 0 it is
        // 0.5, giving (1, 0.5). Nearly parallel sides are ignored; otherwise a ray running along
        // the edge it starts on could be stopped at once by a rounding error. Sine and cosine are
        // never both that small, so a distance is always found.
        if (cos > 1e-6f) t = MathF.Min(t, (1 - from.X) / cos);
        else if (cos < -1e-6f) t = MathF.Min(t, -from.X / cos);
        if (sin > 1e-6f) t = MathF.Min(t, (1 - from.Y) / sin);
        else if (sin < -1e-6f) t = MathF.Min(t, -from.Y / sin);
        var p = from + new Vector2(cos, sin) * t;
        // Takes off any rounding overshoot, so texture places stay inside the sprite's rectangle.
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
