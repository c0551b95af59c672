using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Draws an image's sprite into one half (or one quarter) of its rectangle and adds a mirrored copy, horizontally,
/// vertically or both; a tiled image mirrors every other tile instead.
/// </summary>
public sealed class UIMirrorImage : MeshEffect
{
    public enum MirrorType
    {
        Horizontal = 0,
        Vertical = 1,
        Quarter = 2,
    }

    [SerializeField] MirrorType m_MirrorType;
    RectTransform? m_RectTransform;

    public MirrorType mirrorType
    {
        get => m_MirrorType;
        set
        {
            if (m_MirrorType == value) return;
            m_MirrorType = value;
            Refresh();
        }
    }

    public RectTransform rectTransform => m_RectTransform ??= RectTransform.Ensure(SceneObject);

    bool MirrorsX => m_MirrorType is MirrorType.Horizontal or MirrorType.Quarter;
    bool MirrorsY => m_MirrorType is MirrorType.Vertical or MirrorType.Quarter;

    /// <summary>Sizes the rectangle to the sprite doubled along the mirrored axes and pins its upper anchor to its lower one.</summary>
    public void SetNativeSize()
    {
        if (Graphic is not Image { OverrideSprite: { } sprite } image) return;
        var size = sprite.Rect.Size / image.PixelsPerUnit;
        var rt = rectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(MirrorsX ? size.X * 2 : size.X, MirrorsY ? size.Y * 2 : size.Y);
        image.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var output = VertexStreamPool.Get();
        vh.GetUIVertexStream(output);
        var rect = rectTransform.Rect;
        var image = Graphic as Image;
        switch (image?.Type ?? ImageType.Simple)
        {
            case ImageType.Simple:
                DrawSimple(output, rect);
                break;
            case ImageType.Sliced:
                DrawSliced(output, rect, image!);
                break;
            case ImageType.Tiled:
                DrawTiled(output, rect, image!);
                break;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(output);
        VertexStreamPool.Release(output);
    }

    /// <summary>Every vertex squeezed into the lower-left half (or quarter), then mirrored.</summary>
    void DrawSimple(List<UIVertex> output, Rect rect)
    {
        for (var i = 0; i < output.Count; i++)
        {
            var v = output[i];
            var p = v.Position;
            if (MirrorsX) p.X = (p.X + rect.XMin) * 0.5f;
            if (MirrorsY) p.Y = (p.Y + rect.YMin) * 0.5f;
            output[i] = v with { Position = p };
        }
        Mirror(output, rect, output.Count);
    }

    /// <summary>The left (bottom) border keeps its size, what lies past the middle collapses onto it; then mirrored.</summary>
    void DrawSliced(List<UIVertex> output, Rect rect, Image image)
    {
        if (image.OverrideSprite is not { Border: var spriteBorder } || spriteBorder == Vector4.Zero)
        {
            DrawSimple(output, rect);
            return;
        }
        var border = AdjustedBorder(spriteBorder / image.PixelsPerUnit, rect);
        var centre = rect.Center;
        for (var i = 0; i < output.Count; i++)
        {
            var v = output[i];
            var p = v.Position;
            if (MirrorsX) p.X = Fold(p.X, border.X, rect.Width, centre.X, rect.XMin);
            if (MirrorsY) p.Y = Fold(p.Y, border.Y, rect.Height, centre.Y, rect.YMin);
            output[i] = v with { Position = p };
        }
        var count = RemoveDegenerateTriangles(output);
        Mirror(output, rect, count);
    }

    static float Fold(float value, float lowBorder, float size, float centre, float min)
    {
        if (lowBorder > size * 0.5f && value >= centre) return centre;
        return value >= lowBorder ? value + min : value;
    }

    /// <summary>Borders that together exceed the rectangle on an axis shrink in proportion.</summary>
    static Vector4 AdjustedBorder(Vector4 border, Rect rect)
    {
        var horizontal = border.X + border.Z;
        if (horizontal != 0 && horizontal > rect.Width)
        {
            var k = rect.Width / horizontal;
            border.X *= k;
            border.Z *= k;
        }
        var vertical = border.Y + border.W;
        if (vertical != 0 && vertical > rect.Height)
        {
            var k = rect.Height / vertical;
            border.Y *= k;
            border.W *= k;
        }
        return border;
    }

    /// <summary>Every other tile, counted from the rectangle's left (bottom) edge, shows its texture turned round.</summary>
    void DrawTiled(List<UIVertex> output, Rect rect, Image image)
    {
        if (image.OverrideSprite is not { } sprite) return;
        var uv = sprite.InnerUV;
        var tileWidth = sprite.Rect.Width / image.PixelsPerUnit;
        var tileHeight = sprite.Rect.Height / image.PixelsPerUnit;
        for (var i = 0; i + 2 < output.Count; i += 3)
        {
            Vector2 a = output[i].Position, b = output[i + 1].Position, c = output[i + 2].Position;
            var flipX = MirrorsX && IsOdd((Max(a.X, b.X, c.X) + Min(a.X, b.X, c.X)) * 0.5f, rect.XMin, tileWidth);
            var flipY = MirrorsY && IsOdd((Max(a.Y, b.Y, c.Y) + Min(a.Y, b.Y, c.Y)) * 0.5f, rect.YMin, tileHeight);
            if (!flipX && !flipY) continue;
            for (var k = i; k < i + 3; k++)
            {
                var v = output[k];
                var t = v.UV;
                if (flipX) t.X = uv.X + (uv.Z - t.X);
                if (flipY) t.Y = uv.Y + (uv.W - t.Y);
                output[k] = v with { UV = t };
            }
        }
    }

    // The remainder keeps the sign: tiles left of the edge never flip.
    static bool IsOdd(float centre, float min, float tile) => (int)MathF.Floor((centre - min) / tile) % 2 == 1;

    static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));
    static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    /// <summary>
    /// Drops the triangles with two corners at one place, each overwritten by the last triangle; the list keeps the
    /// rest. Returns how many vertices remain.
    /// </summary>
    static int RemoveDegenerateTriangles(List<UIVertex> output)
    {
        var count = output.Count;
        for (var i = 0; i < count;)
        {
            Vector2 a = output[i].Position, b = output[i + 1].Position, c = output[i + 2].Position;
            if (Same(a, b) || Same(b, c) || Same(a, c))
            {
                output[i] = output[count - 3];
                output[i + 1] = output[count - 2];
                output[i + 2] = output[count - 1];
                count -= 3;
            }
            else i += 3;
        }
        output.RemoveRange(count, output.Count - count);
        return count;
    }

    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Appends the mirrored copies of the first <paramref name="count"/> vertices.</summary>
    void Mirror(List<UIVertex> output, Rect rect, int count)
    {
        var centre = rect.Center;
        switch (m_MirrorType)
        {
            case MirrorType.Horizontal:
                Append(output, count, centre, horizontal: true);
                break;
            case MirrorType.Vertical:
                Append(output, count, centre, horizontal: false);
                break;
            default:
                Append(output, count, centre, horizontal: true);
                Append(output, count * 2, centre, horizontal: false);
                break;
        }
    }

    static void Append(List<UIVertex> output, int count, Vector2 centre, bool horizontal)
    {
        output.Capacity = Math.Max(output.Capacity, output.Count + count);
        for (var i = 0; i < count; i++)
        {
            var v = output[i];
            var p = v.Position;
            if (horizontal) p.X = 2 * centre.X - p.X;
            else p.Y = 2 * centre.Y - p.Y;
            output.Add(v with { Position = p });
        }
    }
}
