/*
 * Draws a whole texture or a part of it as one tinted quad. The setters mark the vertices dirty
 * only when a value changes, and OnPopulateMesh then builds the quad from the texture part and the
 * graphic's colour.
 */
namespace Engine.UI;

/// <summary>A texture over the rectangle, showing the part of it its UV rectangle names (fractions of the texture).</summary>
public class RawImage : Graphic
{
    [SerializeField] Texture? texture;
    /// <summary>
    /// Origin zero and size one, so the whole texture shows by default.
    /// </summary>
    [SerializeField] Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => EngineObject.IsNull(texture) ? null : texture;
        set
        {
            if (ReferenceEquals(texture, value)) return;
            texture = value;
            SetVerticesDirty();
        }
    }

    public Rect UVRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value) return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => Texture;

    protected override void OnPopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        vh.AddQuad(rect, new System.Numerics.Vector4(uvRect.XMin, uvRect.YMin, uvRect.XMax, uvRect.YMax), Color.ToColor32());
    }
}
