using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// What the colour and alpha gradients share: the walk that places each vertex in the bounds of the mesh (or, split
/// per text character, of its character's quad) and hands the vertex its vertical and horizontal places there, each
/// moved by its offset. The gradient decides what a vertex becomes. Only colours change, so the mesh keeps its quads
/// and its vertex order: letter spacing still finds each character's quad after a gradient.
/// </summary>
public abstract class GradientEffect : MeshEffect
{
    /// <summary>Triangle-stream vertices per text character: its quad's 4 vertices, two of them twice.</summary>
    public const int ONE_TEXT_VERTEX = 6;

    const int QuadVertices = 4;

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

    /// <summary>What one gradient makes of a vertex colour at its vertical and horizontal places (0 bottom or left, 1 top or right; not yet clamped).</summary>
    protected interface IShading
    {
        Color32 Shade(Color32 c, float vertical, float horizontal);
    }

    /// <summary>Shades the vertices through <see cref="Walk"/> with the gradient's own shading.</summary>
    protected abstract void Shade(Span<UIVertex> vertices);

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        Shade(vh.EditVertices());
    }

    // Made for each gradient's shading (a struct), so the shading of each vertex is inlined into the walk.
    protected void Walk<TShading>(Span<UIVertex> vertices, ref TShading shading) where TShading : struct, IShading
    {
        var offset = new Vector2(m_gradientOffsetHorizontal, m_gradientOffsetVertical);
        var split = m_splitTextGradient;
        Bounds(split ? vertices[..Math.Min(vertices.Length, QuadVertices)] : vertices, out var min, out var scale);
        for (var i = 0; i < vertices.Length; i++)
        {
            if (split && i > 0 && i % QuadVertices == 0) Bounds(vertices[i..Math.Min(vertices.Length, i + QuadVertices)], out min, out scale);
            ref var v = ref vertices[i];
            // A side of no size places every vertex at 0 on it.
            var t = (v.Position - min) * scale + offset;
            v.Color = shading.Shade(v.Color, t.Y, t.X);
        }
    }

    /// <summary>The lower-left corner of the vertices and the reciprocal of their size (0 on a side of no size).</summary>
    static void Bounds(ReadOnlySpan<UIVertex> vertices, out Vector2 min, out Vector2 scale)
    {
        min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var v in vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        var size = max - min;
        scale = new Vector2(size.X > 0 ? 1f / size.X : 0f, size.Y > 0 ? 1f / size.Y : 0f);
    }
}
