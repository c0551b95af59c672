using System.Numerics;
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

    // A text's vertices share one colour and lie on two heights per line: the last two results are kept. The
    // horizontal place only counts when the horizontal gradient is not plain white.
    (Color32 from, float vertical, float horizontal, Color32 to) recent, older;
    bool horizontalCounts;

    protected override void BeginShading()
    {
        recent = older = (default, float.NaN, float.NaN, default);
        horizontalCounts = m_colorLeft != Color.White || m_colorRight != Color.White;
    }

    protected override Color32 Shade(Color32 c, float vertical, float horizontal)
    {
        if (!horizontalCounts) horizontal = 0;
        if (recent.vertical == vertical && recent.horizontal == horizontal && recent.from == c) return recent.to;
        if (older.vertical == vertical && older.horizontal == horizontal && older.from == c)
        {
            (recent, older) = (older, recent);
            return recent.to;
        }
        var f = Color.Lerp(m_colorBottom, m_colorTop, vertical);
        if (horizontalCounts) f *= Color.Lerp(m_colorLeft, m_colorRight, horizontal);
        // Each channel times its factor, rounded and kept within a byte, as the engine's colour conversion does.
        var scaled = Vector4.Clamp(Vector4.Round(new Vector4(c.R, c.G, c.B, c.A) * new Vector4(f.R, f.G, f.B, f.A)), Vector4.Zero, new Vector4(255));
        older = recent;
        recent = (c, vertical, horizontal, new Color32((byte)scaled.X, (byte)scaled.Y, (byte)scaled.Z, (byte)scaled.W));
        return recent.to;
    }
}
