using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class FrameDrawer
{
    /// <summary>Each enabled projector draws its material once more over the camera's meshes it reaches.</summary>
    void DrawProjectors()
    {
        var projectors = world.Projectors;
        if (projectors.Count == 0) return;
        Flush();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Indexed: a foreach over the interface would box its enumerator every frame.
        for (var p = 0; p < projectors.Count; p++)
        {
            var projector = projectors[p];
            if (projector.Material is not { } material) continue;
            var worldToProjector = projector.WorldToProjectorClip;
            var shader = material.Shader;
            foreach (var item in queue.Items)
            {
                if (item.Renderer is not MeshRenderer mesh || !projector.Receives(mesh) || mesh.Mesh is not { } source) continue;
                if (resources.Mesh(source) is not { } native) continue;
                for (var pass = 0; pass < shader.PassCount; pass++)
                    DrawMeshPass(mesh.Transform.LocalToWorld, native, material, shader, pass, transparentQueue: false, worldToProjector);
            }
        }
    }
}
