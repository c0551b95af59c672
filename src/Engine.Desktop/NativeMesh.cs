using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The vertex buffers of a mesh. Triangles are turned round on upload: our front faces wind clockwise,
/// the GPU's counter-clockwise, and the z mirror between the two keeps what is on screen the same.
/// </summary>
internal sealed unsafe class NativeMesh : IDisposable
{
    RL.Mesh mesh;
    int version = -1;
    bool tooLargeLogged;

    public uint VaoId => mesh.VaoId;
    public int IndexCount => mesh.TriangleCount * 3;

    /// <summary>False when the mesh cannot be drawn (empty, or more vertices than 16-bit indices reach).</summary>
    public bool Sync(Engine.Mesh source)
    {
        if (version == source.Version) return mesh.VaoId != 0;
        Release();
        version = source.Version;
        var vertices = source.VertexData;
        var triangles = source.TriangleData;
        if (vertices.Length == 0 || triangles.Length == 0) return false;
        if (vertices.Length > ushort.MaxValue + 1)
        {
            if (!tooLargeLogged) EngineLog.Error($"[Mesh.Draw] '{source.Name}' has {vertices.Length} vertices; at most 65536 can be drawn");
            tooLargeLogged = true;
            return false;
        }
        var n = vertices.Length;
        mesh = new RL.Mesh { VertexCount = n, TriangleCount = triangles.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
        var uv = source.UVData;
        var normals = source.NormalData;
        var colors = source.ColorData;
        for (var i = 0; i < n; i++)
        {
            ((Vector3*)mesh.Vertices)[i] = vertices[i];
            ((Vector2*)mesh.TexCoords)[i] = uv.Length == n ? uv[i] : Vector2.Zero;
            ((Vector3*)mesh.Normals)[i] = normals.Length == n ? normals[i] : Vector3.UnitY;
            ((Color32*)mesh.Colors)[i] = colors.Length == n ? colors[i] : new Color32(255, 255, 255, 255);
        }
        for (var t = 0; t < triangles.Length; t += 3)
        {
            mesh.Indices[t] = (ushort)triangles[t];
            mesh.Indices[t + 1] = (ushort)triangles[t + 2];
            mesh.Indices[t + 2] = (ushort)triangles[t + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh.VaoId != 0;
    }

    void Release()
    {
        // Also frees the CPU arrays, which came from raylib's allocator.
        if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        mesh = default;
    }

    public void Dispose()
    {
        Release();
        version = -1;
    }
}
