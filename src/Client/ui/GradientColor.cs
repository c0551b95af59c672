/*
 * Tints a graphic's mesh by four edge colours: the base class walks the vertices and calls Shade
 * with each one's place, and the setters pass through Set, so an unchanged colour causes no
 * rebuild.
 */
using Engine;

/// <summary>Multiplies every vertex colour by a vertical gradient (bottom to top) and a horizontal one (left to right).</summary>
public sealed class GradientColor : GradientEffect
{
    [SerializeField] Color m_colorTop = Color.White;
    [SerializeField] Color m_colorBottom = Color.White;
    [SerializeField] Color m_colorLeft = Color.White;
    [SerializeField] Color m_colorRight = Color.White;

    public Color colorTop { get => m_colorTop; set => Set(ref m_colorTop, value); }
    public Color colorBottom { get => m_colorBottom; set => Set(ref m_colorBottom, value); }
    public Color colorLeft { get => m_colorLeft; set => Set(ref m_colorLeft, value); }
    public Color colorRight { get => m_colorRight; set => Set(ref m_colorRight, value); }

    /// <summary>
    /// Both mixes multiply the vertex's own colour, alpha included, so white ends leave it
    /// unchanged.
    /// </summary>
    protected override UIVertex Shade(in UIVertex v, float vertical, float horizontal) =>
        v with { Color = (v.Color.ToColor() * Color.Lerp(m_colorBottom, m_colorTop, vertical) * Color.Lerp(m_colorLeft, m_colorRight, horizontal)).ToColor32() };
}
