/*
 * Recolours a graphic's mesh as it is rebuilt, by mixing one colour into each vertex according to
 * the blend mode. The setters store a value and call Refresh only when it differs, and ModifyMesh
 * then applies the new state.
 */
using Engine;
using Engine.UI;

/// <summary>Blends one colour into every vertex of the graphic; each vertex keeps its own alpha, and the mesh its shape.</summary>
public sealed class BlendColor : MeshEffect
{
    public enum BlendMode
    {
        Multiply = 0,
        Additive = 1,
        Subtractive = 2,
        Override = 3,
    }

    [SerializeField] BlendMode m_blendMode;
    [SerializeField] Color m_color = Color.White;

    public BlendMode blendMode
    {
        get => m_blendMode;
        set
        {
            if (m_blendMode == value) return;
            m_blendMode = value;
            Refresh();
        }
    }

    public Color color
    {
        get => m_color;
        set
        {
            if (m_color == value) return;
            m_color = value;
            Refresh();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        // The loop variable is a reference into the helper's vertices, so assigning its colour
        // changes the mesh without writing a vertex back.
        foreach (ref var v in vh.EditVertices())
        {
            var c = v.Color.ToColor();
            var blended = m_blendMode switch
            {
                BlendMode.Multiply => c * m_color,
                BlendMode.Additive => new Color(c.R + m_color.R, c.G + m_color.G, c.B + m_color.B, c.A + m_color.A),
                BlendMode.Subtractive => new Color(c.R - m_color.R, c.G - m_color.G, c.B - m_color.B, c.A - m_color.A),
                _ => m_color,
            };
            // The alpha worked out above is dropped for the vertex's own. Sums outside the range
            // are held within a byte by the conversion: red 0.2 minus 0.5 ends as 0.
            v.Color = blended.ToColor32() with { A = v.Color.A };
        }
    }
}
