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

    public UIVertex GetUIVertex(int index) => vertices[index];

    public void SetUIVertex(UIVertex v, int index) => vertices[index] = v;

    /// <summary>Every triangle's three vertices in turn.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in indices) stream.Add(vertices[i]);
    }

    /// <summary>Adds a triangle stream: each three vertices make one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        var start = vertices.Count;
        vertices.AddRange(stream);
        for (var i = 0; i + 2 < stream.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }
}
