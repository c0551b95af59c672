using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class FrameDrawer
{
    const int GlFloat = 0x1406;

    // One run of instanced renderers, ordered by mesh; kept between frames so a frame allocates nothing once they fit.
    MeshRenderer[] runRenderers = new MeshRenderer[64];
    int[] runMeshes = new int[64];
    Matrix4x4[] runMatrices = new Matrix4x4[64];

    /// <summary>
    /// Opaque meshes whose material asks for instancing; the transparent queues keep their back-to-front order, and a
    /// replacement draw (the shadow casters) goes one by one.
    /// </summary>
    bool DrawsInstanced(in DrawItem item, bool transparent) =>
        !transparent && replacement == null && item.Material.EnableInstancing && item.Renderer is MeshRenderer;

    /// <summary>
    /// Draws the items from start on that share its material, one instanced draw per mesh and pass; returns the index
    /// of the run's last item. A pass that cannot draw instances draws the run's meshes one by one.
    /// </summary>
    int DrawInstancedRun(ReadOnlySpan<DrawItem> items, int start)
    {
        var material = items[start].Material;
        var end = start;
        var count = 0;
        for (; end < items.Length && ReferenceEquals(items[end].Material, material) && items[end].Renderer is MeshRenderer r; end++)
        {
            if (r.Mesh is not { } mesh) continue;
            if (count == runRenderers.Length)
            {
                Array.Resize(ref runRenderers, count * 2);
                Array.Resize(ref runMeshes, count * 2);
                Array.Resize(ref runMatrices, count * 2);
            }
            runRenderers[count] = r;
            runMeshes[count++] = mesh.InstanceId;
        }
        Array.Sort(runMeshes, runRenderers, 0, count);
        Flush();
        var shader = material.Shader;
        for (var first = 0; first < count;)
        {
            var last = first + 1;
            while (last < count && runMeshes[last] == runMeshes[first]) last++;
            var mesh = runRenderers[first].Mesh!;
            if (resources.Mesh(mesh) is { } native)
            {
                for (var k = first; k < last; k++) runMatrices[k - first] = runRenderers[k].Transform.LocalToWorld;
                var matrices = runMatrices.AsSpan(0, last - first);
                for (var pass = 0; pass < shader.PassCount; pass++)
                {
                    if (resources.InstancedVariant(shader, pass, material) is { } variant) DrawInstancedPass(variant, native, material, shader, pass, matrices);
                    else
                        foreach (var m in matrices) DrawMeshPass(m, native, material, shader, pass, transparentQueue: false, null);
                }
            }
            first = last;
        }
        Array.Clear(runRenderers, 0, count);
        return end - 1;
    }

    void DrawInstancedPass(ShaderProgram variant, NativeMesh native, Material material, Shader shader, int pass, ReadOnlySpan<Matrix4x4> matrices)
    {
        var restore = BeginMeshPass(variant, material, shader, pass, transparentQueue: false);
        Rlgl.SetUniformMatrix(variant.MvpLocation, Matrix4x4.Transpose(worldToClip));
        // Rows of our matrices are the columns the attribute slots take: each arrives as its column-vector form.
        var buffer = resources.InstanceBuffer(matrices);
        if (Rlgl.EnableVertexArray(native.VaoId))
        {
            Rlgl.EnableVertexBuffer(buffer);
            var location = (uint)variant.InstanceLocation;
            for (var c = 0u; c < 4; c++)
            {
                Rlgl.EnableVertexAttribute(location + c);
                Rlgl.SetVertexAttribute(location + c, 4, GlFloat, false, sizeof(Matrix4x4), (int)c * sizeof(Vector4));
                Rlgl.SetVertexAttributeDivisor(location + c, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, native.IndexCount, null, matrices.Length);
            // The mesh's vertex array keeps its attribute state: later draws of it must not read the instance buffer.
            for (var c = 0u; c < 4; c++)
            {
                Rlgl.SetVertexAttributeDivisor(location + c, 0);
                Rlgl.DisableVertexAttribute(location + c);
            }
            Rlgl.DisableVertexBuffer();
        }
        Rlgl.DisableVertexArray();
        RestoreDepthState(restore, transparentQueue: false);
    }
}
