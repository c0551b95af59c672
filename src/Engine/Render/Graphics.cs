using System.Numerics;

namespace Engine;

/// <summary>Copies between textures through material passes, and what the device can draw into.</summary>
public static class Graphics
{
    public const string TexelSizeProperty = "_MainTex_TexelSize";

    /// <summary>Whether the device can rework camera pictures through materials.</summary>
    public static bool SupportsImageEffects => RenderWorld.Current.Device.SupportsImageEffects;

    /// <summary>Whether the device can draw into render textures of the format.</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => RenderWorld.Current.Device.SupportsRenderTextureFormat(format);

    /// <summary>Copies the source into the destination (null: the screen, or the camera's rectangle inside an image handler).</summary>
    public static void Blit(Texture source, RenderTexture? destination)
    {
        if (EngineObject.IsNull(source)) return;
        var world = RenderWorld.Current;
        world.Device.Blit(source, destination, world.DestinationRect(destination), null, -1);
    }

    /// <summary>
    /// Draws the source into the destination through one pass of the material, or all its passes in order for -1. The
    /// material's main texture becomes the source, with "_MainTex_TexelSize" set to (1/w, 1/h, w, h). A pass the shader
    /// does not have logs an error and draws nothing.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material material, int pass = -1)
    {
        if (EngineObject.IsNull(source)) return;
        if (EngineObject.IsNull(material))
        {
            Blit(source, destination);
            return;
        }
        var shader = material.Shader;
        if (pass >= shader.PassCount || pass < -1)
        {
            EngineLog.Error($"[Graphics.Blit] shader '{shader.Name}' has no pass {pass}");
            return;
        }
        material.MainTexture = source;
        material.SetVector(TexelSizeProperty, new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        var world = RenderWorld.Current;
        var rect = world.DestinationRect(destination);
        if (pass >= 0) world.Device.Blit(source, destination, rect, material, pass);
        else
            for (var p = 0; p < shader.PassCount; p++) world.Device.Blit(source, destination, rect, material, p);
    }
}
