using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// The mesh a graphic is building, in the local space of its rectangle: vertices and triangles. Mesh modifiers read
/// it as quads of 4 vertices or as a triangle stream (3 vertices per triangle, 6 per quad) and may put a stream back.
/// </summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> vertices = new();
    readonly List<int> indices = new();

    public int CurrentVertCount => vertices.Count;
    public int CurrentIndexCount => indices.Count;

    internal ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(vertices);
    internal ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(indices);

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVert(UIVertex v) => vertices.Add(v);

    public void AddVert(Vector2 position, Color32 color, Vector2 uv) => vertices.Add(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Four vertices in order round the quad, as two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        var start = vertices.Count;
        for (var i = 0; i < 4; i++) vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>A rectangle showing the (uMin, vMin, uMax, vMax) part of the texture.</summary>
    public void AddQuad(Rect r, Vector4 uv, Color32 color)
    {
        AddUIVertexQuad([
            new UIVertex(new Vector2(r.XMin, r.YMin), color, new Vector2(uv.X, uv.Y)),
            new UIVertex(new Vector2(r.XMin, r.YMax), color, new Vector2(uv.X, uv.W)),
            new UIVertex(new Vector2(r.XMax, r.YMax), color, new Vector2(uv.Z, uv.W)),
            new UIVertex(new Vector2(r.XMax, r.YMin), color, new Vector2(uv.Z, uv.Y)),
        ]);
    }

    /// <summary>The vertices as they stand, to change in place; valid until a vertex is added or the helper cleared.</summary>
    public Span<UIVertex> EditVertices() => CollectionsMarshal.AsSpan(vertices);

    public UIVertex GetUIVertex(int index) => vertices[index];

    public void SetUIVertex(UIVertex v, int index) => vertices[index] = v;

    /// <summary>Every triangle's three vertices in turn.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        CollectionsMarshal.SetCount(stream, indices.Count);
        var to = CollectionsMarshal.AsSpan(stream);
        var from = CollectionsMarshal.AsSpan(vertices);
        var order = CollectionsMarshal.AsSpan(indices);
        for (var i = 0; i < order.Length; i++) to[i] = from[order[i]];
    }

    /// <summary>Adds a triangle stream: each three vertices make one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        var start = vertices.Count;
        vertices.AddRange(stream);
        var whole = stream.Count - stream.Count % 3;
        var first = indices.Count;
        CollectionsMarshal.SetCount(indices, first + whole);
        var added = CollectionsMarshal.AsSpan(indices)[first..];
        for (var i = 0; i < whole; i++) added[i] = start + i;
    }
}
