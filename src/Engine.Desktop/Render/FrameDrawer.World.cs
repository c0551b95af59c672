using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class FrameDrawer
{
    /// <summary>
    /// Draws one mesh straight from its buffers, once per pass of its shader (or of the camera's replacement).
    /// Consecutive meshes keep the program, texture and culling bound (state changes cost more than draws in software
    /// GL); the batch takes the state back through LeaveMeshState.
    /// </summary>
    void DrawMesh(MeshRenderer renderer, Material material, bool transparentQueue)
    {
        var mesh = renderer.Mesh;
        if (mesh == null) return;
        var native = resources.Mesh(mesh);
        if (native == null) return;
        Flush();
        var shader = replacement ?? material.Shader;
        for (var pass = 0; pass < shader.PassCount; pass++)
            DrawMeshPass(renderer.Transform.LocalToWorld, native, material, shader, pass, transparentQueue, null);
    }

    /// <summary>One pass of a mesh; a projector's matrix goes to "_Projector" as the receiver's space to the projector's clip space.</summary>
    void DrawMeshPass(in Matrix4x4 localToWorld, NativeMesh native, Material material, Shader shader, int pass, bool transparentQueue, Matrix4x4? worldToProjector)
    {
        var variant = resources.Variant(shader, pass, material);
        var restore = BeginMeshPass(variant, material, shader, pass, transparentQueue);
        if (variant.ModelLocation >= 0) Rlgl.SetUniformMatrix(variant.ModelLocation, Matrix4x4.Transpose(localToWorld));
        if (variant.ProjectorLocation >= 0 && worldToProjector is { } p) Rlgl.SetUniformMatrix(variant.ProjectorLocation, Matrix4x4.Transpose(localToWorld * p));
        Rlgl.SetUniformMatrix(variant.MvpLocation, Matrix4x4.Transpose(localToWorld * worldToClip));
        if (Rlgl.EnableVertexArray(native.VaoId)) Rlgl.DrawVertexArrayElements(0, native.IndexCount, null);
        Rlgl.DisableVertexArray();
        RestoreDepthState(restore, transparentQueue);
    }

    /// <summary>
    /// Makes the pass's program, blending, depth state and material current for mesh drawing; returns what the depth
    /// state changed, for <see cref="RestoreDepthState"/> once the mesh is drawn.
    /// </summary>
    int BeginMeshPass(ShaderProgram variant, Material material, Shader shader, int pass, bool transparentQueue)
    {
        var state = shader.Passes[pass];
        // Before binding: switching blending goes through raylib, which may leave another program and texture bound.
        if (ApplyBlend(state.Blend)) meshVariant = null;
        var restore = ApplyDepthState(state, transparentQueue);
        if (!inMeshState)
        {
            Rlgl.EnableBackfaceCulling();
            inMeshState = true;
        }
        if (meshVariant != variant)
        {
            Rlgl.EnableShader(variant.Id);
            meshVariant = variant;
            meshMaterial = null;
        }
        if (!ReferenceEquals(meshMaterial, material) || meshMaterialVersion != material.Version)
        {
            UnbindExtraUnits();
            var colour = material.Color;
            var c = new Vector4(colour.R, colour.G, colour.B, colour.A);
            Rlgl.SetUniform(variant.ColorLocation, &c, (int)ShaderUniformDataType.Vec4, 1);
            if (!variant.IsDefault)
            {
                meshExtraUnits = BindProperties(variant, material, shader, forMesh: true);
                Rlgl.EnableShader(variant.Id);
            }
            var textureId = MainTextureId(material, null, shader);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
            var unit0 = 0;
            Rlgl.SetUniform(variant.TextureLocation, &unit0, (int)ShaderUniformDataType.Int, 1);
            meshMaterial = material;
            meshMaterialVersion = material.Version;
        }
        return restore;
    }

    void UnbindExtraUnits()
    {
        for (var u = meshExtraUnits; u >= 1; u--)
        {
            Rlgl.ActiveTextureSlot(u);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        meshExtraUnits = 0;
    }

    /// <summary>Unbinds what the meshes left bound and turns culling off: sprites, lines and text show both sides.</summary>
    void LeaveMeshState()
    {
        if (!inMeshState) return;
        UnbindExtraUnits();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableBackfaceCulling();
        inMeshState = false;
        meshVariant = null;
        meshMaterial = null;
        // A custom program's uniforms now belong to the last mesh's material.
        ResetBinding();
    }

    void DrawSprite(SpriteRenderer renderer, Material material)
    {
        var sprite = renderer.Sprite;
        if (sprite == null) return;
        UseMaterial(material);
        var textureId = MainTextureId(material, sprite.Texture);
        var size = renderer.Size;
        var min = -sprite.Pivot * size;
        var max = min + size;
        var uv = sprite.OuterUV;
        float u0 = uv.X, u1 = uv.Z, v0 = uv.Y, v1 = uv.W;
        if (renderer.FlipX) (u0, u1) = (u1, u0);
        if (renderer.FlipY) (v0, v1) = (v1, v0);
        var m = renderer.Transform.LocalToWorld;
        var c = Tint(material.Color, renderer.Color);
        BeginPrimitives(textureId, DrawMode.Quads);
        Vertex(Vector3.Transform(new Vector3(min.X, min.Y, 0), m), PlaceUV(material, new Vector2(u0, v0)), c);
        Vertex(Vector3.Transform(new Vector3(min.X, max.Y, 0), m), PlaceUV(material, new Vector2(u0, v1)), c);
        Vertex(Vector3.Transform(new Vector3(max.X, max.Y, 0), m), PlaceUV(material, new Vector2(u1, v1)), c);
        Vertex(Vector3.Transform(new Vector3(max.X, min.Y, 0), m), PlaceUV(material, new Vector2(u1, v0)), c);
        EndPrimitives();
    }

    /// <summary>
    /// Each particle as a square of its size facing the camera (along the given right and up), tinted by the material;
    /// positions go to the batch in world space, so a shader can clip by where a fragment lies.
    /// </summary>
    void DrawParticles(ParticleSystemRenderer renderer, Material material, Vector3 right, Vector3 up)
    {
        var system = renderer.ParticleSystem;
        if (system == null || system.ParticleCount == 0) return;
        UseMaterial(material);
        var textureId = MainTextureId(material);
        var tint = material.Color;
        var m = renderer.Transform.LocalToWorld;
        var scale = renderer.Transform.LossyScale.X;
        var positions = system.Positions;
        var sizes = system.Sizes;
        var colors = system.Colors;
        Vector2 uv00 = PlaceUV(material, Vector2.Zero), uv01 = PlaceUV(material, Vector2.UnitY),
            uv11 = PlaceUV(material, Vector2.One), uv10 = PlaceUV(material, Vector2.UnitX);
        BeginPrimitives(textureId, DrawMode.Quads);
        for (var i = 0; i < positions.Length; i++)
        {
            var centre = Vector3.Transform(positions[i], m);
            var half = sizes[i] * scale / 2f;
            Vector3 r = right * half, u = up * half;
            var c = Tint(tint, colors[i].ToColor());
            Vertex(centre - r - u, uv00, c);
            Vertex(centre - r + u, uv01, c);
            Vertex(centre + r + u, uv11, c);
            Vertex(centre + r - u, uv10, c);
        }
        EndPrimitives();
    }

    /// <summary>Each point gets a cross piece at right angles to the line and to the view, so the strip faces the camera.</summary>
    void DrawLine(LineRenderer line, Material material)
    {
        var n = line.PositionCount;
        if (n < 2) return;
        var total = 0f;
        for (var i = 1; i < n; i++) total += Vector3.Distance(line.WorldPosition(i - 1), line.WorldPosition(i));
        if (total <= 0) return;
        UseMaterial(material);
        var textureId = MainTextureId(material);
        var tile = line.TextureMode == LineTextureMode.Tile;
        var tint = material.Color;

        var along = 0f;
        var p = line.WorldPosition(0);
        Side(line, p, line.WorldPosition(1) - p, 0f, out var sidePrev);
        BeginPrimitives(textureId, DrawMode.Quads);
        for (var i = 1; i < n; i++)
        {
            var q = line.WorldPosition(i);
            var segment = Vector3.Distance(p, q);
            var next = i + 1 < n ? line.WorldPosition(i + 1) : q;
            var tangent = i + 1 < n ? Vector3.Normalize(q - p) + Vector3.Normalize(next - q) : q - p;
            var tStart = along / total;
            along += segment;
            var tEnd = along / total;
            Side(line, q, tangent, tEnd, out var side);
            float uStart = tile ? along - segment : tStart, uEnd = tile ? along : tEnd;
            Color32 cStart = Tint(tint, line.ColorAt(tStart)), cEnd = Tint(tint, line.ColorAt(tEnd));
            Vertex(p - sidePrev, PlaceUV(material, new Vector2(uStart, 0)), cStart);
            Vertex(p + sidePrev, PlaceUV(material, new Vector2(uStart, 1)), cStart);
            Vertex(q + side, PlaceUV(material, new Vector2(uEnd, 1)), cEnd);
            Vertex(q - side, PlaceUV(material, new Vector2(uEnd, 0)), cEnd);
            p = q;
            sidePrev = side;
        }
        EndPrimitives();
    }

    void Side(LineRenderer line, Vector3 at, Vector3 tangent, float t, out Vector3 side)
    {
        var toCamera = cameraOrthographic ? -cameraForward : cameraPosition - at;
        var s = Vector3.Cross(tangent, toCamera);
        if (s.LengthSquared() < 1e-12f) s = Vector3.Cross(tangent, Vector3.UnitY);
        if (s.LengthSquared() < 1e-12f) s = Vector3.UnitX;
        side = Vector3.Normalize(s) * (line.WidthAt(t) / 2f);
    }
}
