using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// What the colour and alpha gradients share: the walk over the triangle stream that places each vertex in the
/// bounds of the mesh (or, split per text character, of its character) and hands the vertex its vertical and
/// horizontal positions there, each moved by its offset. The gradient decides what a vertex becomes.
/// </summary>
public abstract class GradientEffect : MeshEffect
{
    /// <summary>Stream vertices per text character.</summary>
    public const int ONE_TEXT_VERTEX = 6;

    [SerializeField] float m_gradientOffsetVertical;
    [SerializeField] float m_gradientOffsetHorizontal;
    [SerializeField] bool m_splitTextGradient;

    /// <summary>Clamped to [-1, 1].</summary>
    public float gradientOffsetVertical
    {
        get => m_gradientOffsetVertical;
        set => Set(ref m_gradientOffsetVertical, Math.Clamp(value, -1f, 1f));
    }

    /// <summary>Clamped to [-1, 1].</summary>
    public float gradientOffsetHorizontal
    {
        get => m_gradientOffsetHorizontal;
        set => Set(ref m_gradientOffsetHorizontal, Math.Clamp(value, -1f, 1f));
    }

    public bool splitTextGradient
    {
        get => m_splitTextGradient;
        set => Set(ref m_splitTextGradient, value);
    }

    /// <summary>Stores a changed value and has the graphic make its mesh again.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Refresh();
    }

    /// <summary>The vertex shaded at its vertical and horizontal places (0 bottom or left, 1 top or right; not yet clamped).</summary>
    protected abstract UIVertex Shade(in UIVertex v, float vertical, float horizontal);

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var stream = VertexStreamPool.Get();
        vh.GetUIVertexStream(stream);
        Vector2 min = default, max = default;
        for (var i = 0; i < stream.Count; i++)
        {
            if (i == 0 || (m_splitTextGradient && i % ONE_TEXT_VERTEX == 0))
                Bounds(stream, i, m_splitTextGradient ? Math.Min(stream.Count, i + ONE_TEXT_VERTEX) : stream.Count, out min, out max);
            var p = stream[i].Position;
            var size = max - min;
            var vertical = (size.Y > 0 ? (p.Y - min.Y) / size.Y : 0f) + m_gradientOffsetVertical;
            var horizontal = (size.X > 0 ? (p.X - min.X) / size.X : 0f) + m_gradientOffsetHorizontal;
            stream[i] = Shade(stream[i], vertical, horizontal);
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        VertexStreamPool.Release(stream);
    }

    static void Bounds(List<UIVertex> stream, int from, int to, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = from; i < to; i++)
        {
            min = Vector2.Min(min, stream[i].Position);
            max = Vector2.Max(max, stream[i].Position);
        }
    }
}
