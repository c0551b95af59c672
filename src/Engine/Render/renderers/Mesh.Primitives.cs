using System.Numerics;

namespace Engine;

public sealed partial class Mesh
{
    static Mesh? builtinQuad, builtinCube;

    /// <summary>The shared unit mesh of a built-in kind, made on first use and never destroyed; null for none.</summary>
    public static Mesh? Builtin(PrimitiveType type) => type switch
    {
        PrimitiveType.Quad => builtinQuad ??= CreateQuad(),
        PrimitiveType.Cube => builtinCube ??= CreateCube(),
        _ => null,
    };

    /// <summary>A square in the x-y plane around the origin, facing -z (towards a camera looking along +z).</summary>
    public static Mesh CreateQuad(float size = 1f)
    {
        var mesh = new Mesh { Name = "Quad" };
        AddFace(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, size / 2f, out var v, out var n, out var uv, out var t);
        mesh.Vertices = v; mesh.Normals = n; mesh.UV = uv; mesh.Triangles = t;
        return mesh;
    }

    /// <summary>A cube around the origin with a whole texture on each face.</summary>
    public static Mesh CreateCube(float size = 1f)
    {
        var h = size / 2f;
        var faces = new (Vector3 normal, Vector3 up)[]
        {
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        };
        var vertices = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        foreach (var (normal, up) in faces)
        {
            AddFace(normal * h, normal, up, h, out var v, out var n, out var uv, out var t);
            foreach (var i in t) tris.Add(i + vertices.Count);
            vertices.AddRange(v); normals.AddRange(n); uvs.AddRange(uv);
        }
        var mesh = new Mesh { Name = "Cube" };
        mesh.Vertices = vertices.ToArray(); mesh.Normals = normals.ToArray(); mesh.UV = uvs.ToArray(); mesh.Triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>One square face seen from outside: lower-left, upper-left, upper-right, lower-right, wound clockwise.</summary>
    static void AddFace(Vector3 centre, Vector3 normal, Vector3 up, float half,
        out Vector3[] vertices, out Vector3[] normals, out Vector2[] uv, out int[] triangles)
    {
        // The viewer looks along -normal; with y up and z forward, right = up x forward.
        var right = Vector3.Cross(up, -normal);
        vertices = [centre + (-right - up) * half, centre + (-right + up) * half, centre + (right + up) * half, centre + (right - up) * half];
        normals = [normal, normal, normal, normal];
        uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        triangles = [0, 1, 2, 0, 2, 3];
    }
}
