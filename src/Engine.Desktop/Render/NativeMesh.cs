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
    /// <summary>Raylib's slot of the index buffer among a mesh's buffers.</summary>
    const int IndexBuffer = 6;

    RL.Mesh mesh;
    int version = -1;
    bool tooLargeLogged;

    public uint VaoId => mesh.VaoId;
    public int IndexCount => mesh.TriangleCount * 3;

    /// <summary>How many times the buffers were made (writes in place do not count).</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// False when the mesh cannot be drawn (empty, or more vertices than 16-bit indices reach). A changed mesh of the
    /// same vertex and triangle counts is written into its buffers in place; any other change uploads it anew.
    /// </summary>
    public bool Sync(Engine.Mesh source)
    {
        if (version == source.Version) return mesh.VaoId != 0;
        version = source.Version;
        var vertices = source.VertexData;
        var triangles = source.TriangleData;
        if (vertices.Length == 0 || triangles.Length == 0)
        {
            Release();
            return false;
        }
        if (vertices.Length > ushort.MaxValue + 1)
        {
            Release();
            if (!tooLargeLogged) EngineLog.Error($"[Mesh.Draw] '{source.Name}' has {vertices.Length} vertices; at most 65536 can be drawn");
            tooLargeLogged = true;
            return false;
        }
        var inPlace = mesh.VaoId != 0 && mesh.VertexCount == vertices.Length && mesh.TriangleCount * 3 == triangles.Length;
        if (!inPlace)
        {
            Release();
            Allocate(vertices.Length, triangles.Length);
        }
        Fill(source);
        if (!inPlace)
        {
            Raylib.UploadMesh(ref mesh, false);
            Uploads++;
        }
        else
        {
            var n = mesh.VertexCount;
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4, 0);
            Rlgl.UpdateVertexBufferElements(mesh.VboId[IndexBuffer], mesh.Indices, triangles.Length * sizeof(ushort), 0);
        }
        return mesh.VaoId != 0;
    }

    void Allocate(int vertexCount, int indexCount)
    {
        mesh = new RL.Mesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
    }

    /// <summary>Copies the mesh into the CPU arrays, missing channels as their defaults.</summary>
    void Fill(Engine.Mesh source)
    {
        var vertices = source.VertexData;
        var triangles = source.TriangleData;
        var uv = source.UVData;
        var normals = source.NormalData;
        var colors = source.ColorData;
        var n = vertices.Length;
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
