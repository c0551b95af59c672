/*
 * Fades a graphic's mesh towards its edges by four alphas. On a rebuild the base class hands the
 * vertices to Shade, which packs the alphas into a struct and passes it to Walk; Walk then calls
 * that struct for each vertex with its place.
 */
using Engine;
using Engine.UI;

/// <summary>Multiplies every vertex's alpha by a vertical gradient (bottom to top) and a horizontal one (left to right).</summary>
public sealed class GradientAlpha : GradientEffect
{
    [SerializeField] float m_alphaTop = 1f;
    [SerializeField] float m_alphaBottom = 1f;
    [SerializeField] float m_alphaLeft = 1f;
    [SerializeField] float m_alphaRight = 1f;

    /// <summary>Each alpha is clamped to [0, 1].</summary>
    public float alphaTop { get => m_alphaTop; set => Set(ref m_alphaTop, Math.Clamp(value, 0f, 1f)); }
    public float alphaBottom { get => m_alphaBottom; set => Set(ref m_alphaBottom, Math.Clamp(value, 0f, 1f)); }
    public float alphaLeft { get => m_alphaLeft; set => Set(ref m_alphaLeft, Math.Clamp(value, 0f, 1f)); }
    public float alphaRight { get => m_alphaRight; set => Set(ref m_alphaRight, Math.Clamp(value, 0f, 1f)); }

    protected override void Shade(Span<UIVertex> vertices)
    {
        var shading = new Shading(m_alphaBottom, m_alphaTop, m_alphaLeft, m_alphaRight);
        Walk(vertices, ref shading);
    }

    readonly record struct Shading(float Bottom, float Top, float Left, float Right) : IShading
    {
        public Color32 Shade(Color32 c, float vertical, float horizontal)
        {
            // With bottom 0, top 1 and both sides 1, an opaque vertex a quarter of the way up gets
            // 0.25, stored as 63 because the cast cuts off 63.75.
            var alpha = c.A / 255f * Lerp(Bottom, Top, vertical) * Lerp(Left, Right, horizontal);
            return c with { A = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f) };
        }
    }

    /// <summary>
    /// The place is clamped here because the offset can push it outside 0 to 1: an offset of 0.5
    /// puts the top at 1.5, which must still give the top alpha.
    /// </summary>
    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
