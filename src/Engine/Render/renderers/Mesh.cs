using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles with positions and optional texture coordinates, normals and colours. Front faces wind
/// clockwise as seen from the front. Getters return copies; setting an array marks the mesh for upload.
/// </summary>
public sealed partial class Mesh : NativeAsset
{
    Vector3[] vertices = [];
    Vector2[] uv = [];
    Vector3[] normals = [];
    Color32[] colors = [];
    int[] triangles = [];

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>Texture coordinates, one per vertex (or none).</summary>
    public Vector2[] UV
    {
        get => (Vector2[])uv.Clone();
        set => SetChannel(ref uv, value, "UV");
    }

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set => SetChannel(ref normals, value, "Normals");
    }

    public Color32[] Colors
    {
        get => (Color32[])colors.Clone();
        set => SetChannel(ref colors, value, "Colors");
    }

    /// <summary>Vertex indices, three per triangle; refused (with an error line) when they do not fit the vertices.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set => SetTriangles(value);
    }

    bool FitsVertices(ReadOnlySpan<int> value)
    {
        if (value.Length % 3 != 0)
        {
            EngineLog.Error($"[Mesh.Triangles] {value.Length} indices is not a whole number of triangles in '{Name}'");
            return false;
        }
        foreach (var i in value)
            if ((uint)i >= (uint)vertices.Length)
            {
                EngineLog.Error($"[Mesh.Triangles] index {i} is outside the {vertices.Length} vertices of '{Name}'");
                return false;
            }
        return true;
    }

    /// <summary>
    /// Replaces the positions, reusing the array when the count is unchanged (meshes rebuilt every few frames allocate
    /// nothing). Triangles that reach past a smaller set are dropped; set them again after.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (values.Length != vertices.Length) vertices = new Vector3[values.Length];
        values.CopyTo(vertices);
        foreach (var i in triangles)
            if (i >= vertices.Length)
            {
                triangles = [];
                break;
            }
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>Replaces the texture coordinates in place; refused (with an error line) when they do not match the vertices.</summary>
    public void SetUVs(ReadOnlySpan<Vector2> values) => SetChannel(ref uv, values, "UV");

    public void SetColors(ReadOnlySpan<Color32> values) => SetChannel(ref colors, values, "Colors");

    /// <summary>Replaces the triangles in place; refused (with an error line) when they do not fit the vertices.</summary>
    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (!FitsVertices(values)) return;
        if (values.Length != triangles.Length) triangles = new int[values.Length];
        values.CopyTo(triangles);
        MarkChanged();
    }

    // The backend reads the arrays without copying.
    internal Vector3[] VertexData => vertices;
    internal Vector2[] UVData => uv;
    internal Vector3[] NormalData => normals;
    internal Color32[] ColorData => colors;
    internal int[] TriangleData => triangles;

    void SetChannel<T>(ref T[] channel, ReadOnlySpan<T> value, string what)
    {
        if (value.Length != 0 && value.Length != vertices.Length)
        {
            EngineLog.Error($"[Mesh.{what}] {value.Length} values for {vertices.Length} vertices in '{Name}'");
            return;
        }
        if (value.Length != channel.Length) channel = new T[value.Length];
        value.CopyTo(channel);
        MarkChanged();
    }

    public void Clear()
    {
        vertices = [];
        uv = [];
        normals = [];
        colors = [];
        triangles = [];
        Bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Normals from the triangles, each vertex the average of the faces it belongs to.</summary>
    public void RecalculateNormals()
    {
        var sum = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Clockwise front faces in a left-handed space: (b - a) x (c - a) points out of the front.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sum[a] += n; sum[b] += n; sum[c] += n;
        }
        for (var i = 0; i < sum.Length; i++)
            sum[i] = sum[i].LengthSquared() > 0 ? Vector3.Normalize(sum[i]) : Vector3.UnitY;
        normals = sum;
        MarkChanged();
    }
}
