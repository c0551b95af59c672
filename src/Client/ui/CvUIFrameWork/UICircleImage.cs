using System.Numerics;
using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// A raw image drawn as a filled disc of pie slices meeting at the pivot, its texture mapped over the rectangle.
/// The first slice has no area: it only carries the pen from the pivot to the rim.
/// </summary>
public sealed class UICircleImage : RawImage, IRectSizeChangedHandler
{
    /// <summary>How much of the circle is drawn, in percent: all of it.</summary>
    public const int FILL_PERCENT = 100;

    /// <summary>Kept within 0 and half the rectangle's width whenever the rectangle changes size.</summary>
    public float thickness = 5f;

    [SerializeField] int _segments = 36;

    public int segments
    {
        get => _segments;
        set
        {
            if (_segments == value) return;
            _segments = value;
            SetVerticesDirty();
        }
    }

    public void OnRectSizeChanged() => thickness = Math.Clamp(thickness, 0f, RectTransform.Rect.Width * 0.5f);

    protected override void OnPopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        var radius = -RectTransform.Pivot.X * rect.Width;
        var step = 2f * MathF.PI / _segments * (FILL_PERCENT / 100f);
        var color = Color.ToColor32();
        Span<UIVertex> quad = stackalloc UIVertex[4];
        var previous = Vector2.Zero;
        var angle = 0f;
        for (var i = 0; i < _segments + 1; i++)
        {
            var (sin, cos) = MathF.SinCos(angle);
            var rim = new Vector2(radius * cos, radius * sin);
            quad[0] = Corner(previous, rect, color);
            quad[1] = Corner(rim, rect, color);
            quad[2] = Corner(Vector2.Zero, rect, color);
            quad[3] = Corner(Vector2.Zero, rect, color);
            vh.AddUIVertexQuad(quad);
            previous = rim;
            angle += step;
        }
    }

    static UIVertex Corner(Vector2 p, Rect rect, Color32 color) => new(p, color, new Vector2(p.X / rect.Width + 0.5f, p.Y / rect.Height + 0.5f));
}
