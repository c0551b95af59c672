using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Replaces an image's mesh by a fan round the rectangle's centre: a whole disc, a disc filled in part (an open fan
/// clockwise from the right), or with <see cref="IsTopRect"/> the lower half disc under a rectangle as high as the radius.
/// The sprite's outer texture rectangle is mapped over the image's rectangle.
/// </summary>
public sealed class UICircleImage : MeshEffect
{
    public float fillPercent = 1f;
    public int segements = 30;
    public bool IsTopRect;
    Image? image;

    // Worked out at each rebuild.
    float uvCenterX, uvCenterY, uvScaleX, uvScaleY, vertexCenterX, vertexCenterY;

    protected override void Awake() => image = GetComponent<Image>();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || image is not { } img) return;
        vh.Clear();
        var s = segements;
        var rimPoints = IsTopRect ? (int)(s * 0.5f) + 1 : (int)(fillPercent * s);
        var rect = img.RectTransform.Rect;
        var pivot = img.RectTransform.Pivot;
        vertexCenterX = rect.Width * (0.5f - pivot.X);
        vertexCenterY = rect.Height * (0.5f - pivot.Y);
        var uv = img.OverrideSprite?.OuterUV ?? Vector4.Zero;
        uvCenterX = (uv.Z + uv.X) * 0.5f;
        uvCenterY = (uv.W + uv.Y) * 0.5f;
        uvScaleX = (uv.Z - uv.X) / rect.Width;
        uvScaleY = (uv.W - uv.Y) / rect.Height;
        var radius = rect.Width * 0.5f;
        var color = img.Color.ToColor32();

        AddVertex(vh, 0, 0, color);
        var step = 2f * MathF.PI / s;
        for (var i = 0; i < rimPoints; i++)
        {
            var (sin, cos) = MathF.SinCos(-step * i);
            AddVertex(vh, radius * cos, radius * sin, color);
        }
        var last = rimPoints;
        if (IsTopRect)
        {
            AddVertex(vh, -radius, radius, color);
            AddVertex(vh, radius, radius, color);
            last += 2;
        }
        for (var j = 1; j < last; j++) vh.AddTriangle(j + 1, 0, j);
        if ((fillPercent == 1f || IsTopRect) && last >= 2) vh.AddTriangle(1, 0, last);
    }

    void AddVertex(VertexHelper vh, float x, float y, Color32 color) =>
        vh.AddVert(new Vector2(vertexCenterX + x, vertexCenterY + y), color, new Vector2(uvScaleX * x + uvCenterX, uvScaleY * y + uvCenterY));
}
