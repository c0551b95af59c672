using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class FrameDrawer
{
    ShaderProgram? boundVariant;
    Material? boundMaterial;
    int boundMaterialVersion;
    bool pending;
    bool inMeshState;
    ShaderProgram? meshVariant;
    Material? meshMaterial;
    int meshMaterialVersion, meshExtraUnits;
    Color32 colour;
    bool colourKnown;

    void ResetBinding()
    {
        boundVariant = null;
        boundMaterial = null;
    }

    /// <summary>Draws the batched vertices; state they depend on may change after this.</summary>
    void Flush()
    {
        if (!pending) return;
        Rlgl.DrawRenderBatchActive();
        pending = false;
    }

    /// <summary>
    /// Makes the material's program current for batched drawing. The built-in program takes its colour per vertex;
    /// a custom one gets the material's uniforms, so a change of material flushes what was drawn with the last one.
    /// </summary>
    void UseMaterial(Material material)
    {
        LeaveMeshState();
        var shader = replacement ?? material.Shader;
        ApplyBlend(shader.Passes[0].Blend);
        var variant = resources.Variant(shader, 0, material);
        if (variant.IsDefault)
        {
            if (boundVariant != variant) Rlgl.SetShader(variant.Id, variant.Locations);
            boundVariant = variant;
            boundMaterial = null;
            return;
        }
        if (boundVariant == variant && ReferenceEquals(boundMaterial, material) && boundMaterialVersion == material.Version) return;
        Flush();
        Rlgl.SetShader(variant.Id, variant.Locations);
        BindProperties(variant, material, shader, forMesh: false);
        boundVariant = variant;
        boundMaterial = material;
        boundMaterialVersion = material.Version;
    }

    /// <summary>
    /// Sets a custom program's uniforms: the time, the first light, the shader's defaults for what the material leaves
    /// unset, then the material's values. Extra textures go to units 1 and up: bound now for a mesh, or handed to the
    /// batch, which binds them when it draws.
    /// </summary>
    int BindProperties(ShaderProgram variant, Material material, Shader shader, bool forMesh)
    {
        Rlgl.EnableShader(variant.Id);
        if (variant.TimeLocation >= 0)
        {
            var t = new Vector4(time / 20f, time, time * 2f, time * 3f);
            Rlgl.SetUniform(variant.TimeLocation, &t, (int)ShaderUniformDataType.Vec4, 1);
        }
        BindLight(variant);
        var defaults = shader.Defaults;
        for (var i = 0; i < defaults.Count; i++)
            if (!material.HasProperty(defaults[i].Name)) SetValue(variant.Location(defaults[i].Name), defaults[i]);
        var unit = 1;
        var properties = material.Properties;
        for (var i = 0; i < properties.Count; i++)
        {
            var p = properties[i];
            if (p.Name == Material.MainTextureProperty) continue;
            var loc = variant.Location(p.Name);
            if (loc < 0) continue;
            switch (p.Kind)
            {
                case MaterialPropertyKind.Float or MaterialPropertyKind.Vector or MaterialPropertyKind.Color:
                    SetValue(loc, p);
                    break;
                case MaterialPropertyKind.Texture:
                    var id = resources.TextureId(p.Texture);
                    if (forMesh)
                    {
                        Rlgl.ActiveTextureSlot(unit);
                        Rlgl.EnableTexture(id);
                        Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
                        unit++;
                    }
                    else Rlgl.SetUniformSampler(loc, id);
                    break;
            }
        }
        Rlgl.ActiveTextureSlot(0);
        return unit - 1;
    }

    static void SetValue(int location, in MaterialProperty p)
    {
        if (location < 0) return;
        var value = p.Value;
        Rlgl.SetUniform(location, &value, (int)(p.Kind == MaterialPropertyKind.Float ? ShaderUniformDataType.Float : ShaderUniformDataType.Vec4), 1);
    }

    /// <summary>The main texture's id, or white when the shader drawn with does not sample one.</summary>
    uint MainTextureId(Material material, Texture? own = null, Shader? shader = null) =>
        (shader ?? replacement ?? material.Shader).UsesTexture ? resources.TextureId(own ?? material.MainTexture) : resources.WhiteTextureId;

    static Vector2 PlaceUV(Material m, Vector2 uv) => uv * m.MainTextureScale + m.MainTextureOffset;

    void BeginPrimitives(uint textureId, DrawMode mode)
    {
        LeaveMeshState();
        // A change of mode opens a draw on the default texture, and a change of texture may open one on a stale mode:
        // the texture is set again once the mode is right.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }

    void Vertex(in Vector3 p, Vector2 uv, Color32 c)
    {
        SetColour(c);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The colour of the vertices that follow; raylib keeps it, so a run of one colour sets it once.</summary>
    void SetColour(Color32 c)
    {
        if (colourKnown && c == colour) return;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        colour = c;
        colourKnown = true;
    }

    void EndPrimitives()
    {
        Rlgl.End();
        pending = true;
    }

    static Color32 Tint(Color a, Color b) => (a * b).ToColor32();
}
