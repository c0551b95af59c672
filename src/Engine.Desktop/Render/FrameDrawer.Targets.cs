using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The drawer as the render world's device: cameras drawn on request (also outside the frame, as effects and shadows
/// ask), copies through material passes, the passes' blend and depth state, and the formats the context makes.
/// </summary>
internal sealed unsafe partial class FrameDrawer : IRenderDevice
{
    /// <summary>Maps the unit square onto the viewport, row-vector convention.</summary>
    static readonly Matrix4x4 UnitSquareToClip = new(
        2, 0, 0, 0,
        0, 2, 0, 0,
        0, 0, 1, 0,
        -1, -1, 0, 1);

    Shader? replacement;
    bool inFrame, outOfFrame;
    BlendMode blend = BlendMode.Alpha;

    public bool SupportsImageEffects => true;

    public bool SupportsRenderTextureFormat(RenderTextureFormat format) => resources.Formats.Supports(format);

    /// <summary>Draws into the texture from here on; a picture its owner discarded is cleared first, over the whole texture.</summary>
    void BeginTarget(RenderTexture target)
    {
        Raylib.BeginTextureMode(resources.Target(target).Target);
        if (!target.ContentsDiscarded) return;
        target.ContentsDiscarded = false;
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
    }

    void IRenderDevice.Blit(Texture source, RenderTexture? destination, Rect rect, Material? material, int pass)
    {
        BeginOutOfFrame();
        Flush();
        LeaveMeshState();
        if (destination != null) BeginTarget(destination);
        Rlgl.Viewport((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        SetMatrices(Matrix4x4.Identity, UnitSquareToClip);
        Rlgl.DisableDepthTest();
        uint textureId;
        if (material == null)
        {
            ApplyBlend(BlendMode.Opaque);
            Rlgl.SetShader(resources.DefaultVariant.Id, resources.DefaultVariant.Locations);
            textureId = resources.TextureId(source);
        }
        else
        {
            var shader = material.Shader;
            ApplyBlend(shader.Passes[pass].Blend);
            var variant = resources.Variant(shader, pass, material);
            Rlgl.SetShader(variant.Id, variant.Locations);
            // The batch lets go of extra samplers once it has drawn: every copy binds its material anew.
            if (!variant.IsDefault) BindProperties(variant, material, shader, forMesh: false);
            textureId = MainTextureId(material, source, shader);
        }
        ResetBinding();
        DrawUnitSquare(textureId);
        ApplyBlend(BlendMode.Alpha);
        Rlgl.SetShader(resources.DefaultVariant.Id, resources.DefaultVariant.Locations);
        if (destination != null) Raylib.EndTextureMode();
        Rlgl.Viewport(0, 0, Screen.Width, Screen.Height);
        EndOutOfFrame();
    }

    /// <summary>The unit square with the texture over it, through the matrices and program set; drawn at once.</summary>
    void DrawUnitSquare(uint textureId)
    {
        var white = new Color32(255, 255, 255, 255);
        BeginPrimitives(textureId, DrawMode.Quads);
        Vertex(new Vector3(0, 0, 0), new Vector2(0, 0), white);
        Vertex(new Vector3(0, 1, 0), new Vector2(0, 1), white);
        Vertex(new Vector3(1, 1, 0), new Vector2(1, 1), white);
        Vertex(new Vector3(1, 0, 0), new Vector2(1, 0), white);
        EndPrimitives();
        Flush();
    }

    /// <summary>Requests between frames find the state the frame leaves: culling on, nothing bound.</summary>
    void BeginOutOfFrame()
    {
        if (inFrame || outOfFrame) return;
        outOfFrame = true;
        KeepRaylibState();
        ResetBinding();
        Rlgl.DisableBackfaceCulling();
        ConvertVideoPictures();
    }

    void EndOutOfFrame()
    {
        if (!outOfFrame) return;
        GiveBackRaylibState(Screen.Width, Screen.Height);
        outOfFrame = false;
    }

    /// <summary>
    /// Raylib remembers the last blend mode across windows and skips a switch to it: through another mode and back,
    /// its record, the context's state and ours all say alpha blending.
    /// </summary>
    static void SyncBlending()
    {
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>Switches blending, drawing what the batch holds with the old mode first; whether it switched.</summary>
    bool ApplyBlend(BlendMode mode)
    {
        if (mode == blend) return false;
        Flush();
        if (mode == BlendMode.Opaque) Rlgl.DisableColorBlend();
        else
        {
            if (blend == BlendMode.Opaque) Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(mode switch
            {
                BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
                _ => Raylib_cs.BlendMode.Alpha,
            });
        }
        blend = mode;
        return true;
    }

    /// <summary>A mesh pass's depth settings where they differ from its queue's; what to undo after the draw.</summary>
    static int ApplyDepthState(ShaderPass pass, bool transparentQueue)
    {
        var changed = 0;
        var queueWrites = !transparentQueue;
        if ((pass.ZWrite ?? queueWrites) != queueWrites)
        {
            if (queueWrites) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
            changed |= 1;
        }
        if (pass.ZTest == DepthTest.Always)
        {
            Rlgl.DisableDepthTest();
            changed |= 2;
        }
        return changed;
    }

    static void RestoreDepthState(int changed, bool transparentQueue)
    {
        if ((changed & 1) != 0)
        {
            if (transparentQueue) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
        }
        if ((changed & 2) != 0) Rlgl.EnableDepthTest();
    }

    /// <summary>The first light's travel direction and colour times intensity; black from above without one.</summary>
    void BindLight(ShaderProgram variant)
    {
        if (variant.LightDirLocation < 0 && variant.LightColorLocation < 0) return;
        var lights = world.Lights;
        var light = lights.Count > 0 ? lights[0] : null;
        var direction = light != null ? new Vector4(light.Direction, 0) : new Vector4(0, -1, 0, 0);
        var c = light != null ? light.Color * light.Intensity : Color.Clear;
        var colour = new Vector4(c.R, c.G, c.B, 1);
        if (variant.LightDirLocation >= 0) Rlgl.SetUniform(variant.LightDirLocation, &direction, (int)ShaderUniformDataType.Vec4, 1);
        if (variant.LightColorLocation >= 0) Rlgl.SetUniform(variant.LightColorLocation, &colour, (int)ShaderUniformDataType.Vec4, 1);
    }
}
