using Engine;
using Engine.UI;

/// <summary>A graphic that draws nothing and still catches pointer hits over its rectangle.</summary>
public sealed class NoDrawingRayCast : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh, Rect rect) => vh.Clear();
}
