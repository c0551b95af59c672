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

    /// <summary>A vertex colour shaded at its vertical and horizontal places (0 bottom or left, 1 top or right; not yet clamped).</summary>
    protected abstract Color32 Shade(Color32 c, float vertical, float horizontal);

    /// <summary>Called before the first vertex of each rebuild.</summary>
    protected virtual void BeginShading() { }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var vertices = vh.EditVertices();
        BeginShading();
        var offset = new Vector2(m_gradientOffsetHorizontal, m_gradientOffsetVertical);
        Vector2 min = default, scale = default;
        for (var i = 0; i < vertices.Length; i++)
        {
            if (i == 0 || (m_splitTextGradient && i % QuadVertices == 0))
                Bounds(vertices[i..(m_splitTextGradient ? Math.Min(vertices.Length, i + QuadVertices) : vertices.Length)], out min, out scale);
            ref var v = ref vertices[i];
            // A side of no size places every vertex at 0 on it.
            var t = (v.Position - min) * scale + offset;
            v.Color = Shade(v.Color, t.Y, t.X);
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
