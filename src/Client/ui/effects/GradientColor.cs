using System.Runtime.CompilerServices;
using System.Numerics;
using Engine;
using Engine.UI;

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

    protected override void Shade(Span<UIVertex> vertices)
    {
        var shading = new Shading(this);
        Walk(vertices, ref shading);
    }

    struct Shading : IShading
    {
        // A text's vertices share one colour and lie on two heights per line: the last two results are kept. The
        // horizontal place only counts when the horizontal gradient is not plain white.
        (Color32 from, float vertical, float horizontal, Color32 to) recent, older;
        readonly bool horizontalCounts;
        // The gradients' ends as vectors, read once per rebuild: most vertices of a text miss the two kept results.
        readonly Vector4 bottom, upward, left, rightward;

        public Shading(GradientColor g)
        {
            recent = older = (default, float.NaN, float.NaN, default);
            horizontalCounts = g.m_colorLeft != Color.White || g.m_colorRight != Color.White;
            bottom = AsVector(g.m_colorBottom);
            upward = AsVector(g.m_colorTop) - bottom;
            left = AsVector(g.m_colorLeft);
            rightward = AsVector(g.m_colorRight) - left;
        }

        static Vector4 AsVector(Color c) => new(c.R, c.G, c.B, c.A);

        public Color32 Shade(Color32 c, float vertical, float horizontal)
        {
            if (!horizontalCounts) horizontal = 0;
            if (recent.vertical == vertical && recent.horizontal == horizontal && Same(recent.from, c)) return recent.to;
            if (older.vertical == vertical && older.horizontal == horizontal && Same(older.from, c))
            {
                (recent, older) = (older, recent);
                return recent.to;
            }
            // The ends mixed as the engine's colour lerp mixes them, the place clamped to [0, 1].
            var f = bottom + upward * Math.Clamp(vertical, 0f, 1f);
            if (horizontalCounts) f *= left + rightward * Math.Clamp(horizontal, 0f, 1f);
            // Each channel times its factor, rounded and kept within a byte, as the engine's colour conversion does.
            var scaled = Vector4.Clamp(Vector4.Round(new Vector4(c.R, c.G, c.B, c.A) * f), Vector4.Zero, new Vector4(255));
            older = recent;
            recent = (c, vertical, horizontal, new Color32((byte)scaled.X, (byte)scaled.Y, (byte)scaled.Z, (byte)scaled.W));
            return recent.to;
        }

        static bool Same(Color32 a, Color32 b) => Unsafe.BitCast<Color32, uint>(a) == Unsafe.BitCast<Color32, uint>(b);
    }
}
