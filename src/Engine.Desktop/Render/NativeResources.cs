using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Makes and keeps the native side of the assets drawn while a window is open. Natives live on the asset
/// (destroying the asset frees them); closing the window frees them all, since the GL context goes with it.
/// </summary>
internal sealed class NativeResources : IDisposable
{
    readonly List<NativeAsset> owned = new();
    int compactAt = 64;

    public NativeResources()
    {
        DefaultVariant = ShaderProgram.Default();
        WhiteTextureId = Rlgl.GetTextureIdDefault();
        Formats = RenderFormats.Probe();
    }

    /// <summary>The render-texture formats the context can draw into.</summary>
    public RenderFormats Formats { get; }

    public ShaderProgram DefaultVariant { get; }
    public uint WhiteTextureId { get; }

    T Native<T>(NativeAsset asset, Func<NativeResources, T> create) where T : class, IDisposable
    {
        if (asset.Native is T native) return native;
        asset.ReleaseNative();
        native = create(this);
        asset.Native = native;
        if (owned.Count >= compactAt)
        {
            // Destroyed assets already freed their natives; forget them.
            owned.RemoveAll(static a => a.IsDestroyed || a.Native == null);
            compactAt = Math.Max(64, owned.Count * 2);
        }
        owned.Add(asset);
        return native;
    }

    /// <summary>The texture's GPU id, uploaded if it changed; white for none.</summary>
    public uint TextureId(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D t when !t.IsDestroyed:
            {
                var n = Native(t, static _ => new NativeTexture());
                n.Sync(t);
                return n.TextureId;
            }
            case RenderTexture r when !r.IsDestroyed:
                return Target(r).TextureId;
            case VideoTexture v when !v.IsDestroyed:
                return Video(v).TextureId;
            case FontAtlas.AtlasTexture a:
                return Face(a.Atlas)?.TextureId ?? WhiteTextureId;
            default:
                return WhiteTextureId;
        }
    }

    public NativeRenderTarget Target(RenderTexture texture)
    {
        var n = Native(texture, static _ => new NativeRenderTarget());
        n.Sync(texture, Formats);
        return n;
    }

    /// <summary>The video texture's planes and colour picture; the drawer fills them before each frame.</summary>
    public NativeVideoTexture Video(VideoTexture texture) => Native(texture, static _ => new NativeVideoTexture());

    ShaderProgram? videoProgram;

    /// <summary>The program that makes colour of a video's planes; the default one (brightness alone) if it does not compile.</summary>
    public ShaderProgram VideoProgram => videoProgram ??= CompileVideoProgram();

    ShaderProgram CompileVideoProgram()
    {
        var compiled = Raylib.LoadShaderFromMemory(null, VideoConversion.Fragment);
        if (compiled.Id != 0 && compiled.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(compiled)) return new ShaderProgram(compiled, isDefault: false);
        EngineLog.Error("[VideoTexture] the colour conversion program did not compile; videos show in grey");
        return DefaultVariant;
    }

    public NativeMesh? Mesh(Mesh mesh)
    {
        var n = Native(mesh, static _ => new NativeMesh());
        return n.Sync(mesh) ? n : null;
    }

    /// <summary>The program of one pass of the shader with the material's keywords.</summary>
    public ShaderProgram Variant(Shader shader, int pass, Material material)
    {
        if (shader.Passes[pass].FragmentSource == null) return DefaultVariant;
        return Native(shader, static r => new NativeShader(r.DefaultVariant)).Variant(shader, pass, material.KeywordKey);
    }

    /// <summary>
    /// The pass's program for instanced drawing, or null when it cannot draw instances (a vertex stage of its own that
    /// does not read the instance matrix, or a program that failed to compile): such meshes are drawn one by one.
    /// </summary>
    public ShaderProgram? InstancedVariant(Shader shader, int pass, Material material)
    {
        var source = shader.Passes[pass];
        if (source.VertexSource is { } vertex && !vertex.Contains(InstancedStages.Keyword, StringComparison.Ordinal)) return null;
        var variant = source.FragmentSource == null
            ? instancedDefault ??= CompileInstancedDefault()
            : Native(shader, static r => new NativeShader(r.DefaultVariant)).Variant(shader, pass, material.KeywordKey, instanced: true);
        return variant.InstanceLocation >= 0 ? variant : null;
    }

    ShaderProgram? instancedDefault;

    ShaderProgram CompileInstancedDefault()
    {
        var compiled = Raylib.LoadShaderFromMemory(InstancedStages.DefaultVertex, InstancedStages.DefaultFragment);
        if (compiled.Id != 0 && compiled.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(compiled)) return new ShaderProgram(compiled, isDefault: false);
        EngineLog.Error("[Shader.Compile] the instanced default program did not compile; instanced meshes are drawn one by one");
        return DefaultVariant;
    }

    uint instanceBuffer;
    int instanceBufferBytes;

    /// <summary>The vertex buffer of instance matrices, holding the given ones; it grows and is kept for later draws.</summary>
    public unsafe uint InstanceBuffer(ReadOnlySpan<Matrix4x4> matrices)
    {
        var bytes = matrices.Length * sizeof(Matrix4x4);
        fixed (Matrix4x4* data = matrices)
        {
            if (bytes > instanceBufferBytes)
            {
                if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
                instanceBufferBytes = Math.Max(bytes, instanceBufferBytes * 2);
                instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceBufferBytes, true);
            }
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, bytes, 0);
        }
        return instanceBuffer;
    }

    /// <summary>
    /// The face that draws a text (its characters requested first) in its font, or the default font when it names none,
    /// at the pixel size; the default font's when its own cannot be baked, and null when neither can.
    /// </summary>
    public BakedFace? Face(Font? font, string text, float pixels)
    {
        var resolved = Engine.Font.Resolve(font);
        resolved.RequestCharactersInTexture(text);
        var face = Face(resolved.AtlasFor(pixels));
        return face != null || resolved == Engine.Font.Default ? face : Face(null, text, pixels);
    }

    /// <summary>The atlas's face, baked for what its font was asked for; null when it cannot be baked.</summary>
    public BakedFace? Face(FontAtlas atlas) => Native(atlas.Font, static _ => new NativeFont()).Face(atlas);

    public void Dispose()
    {
        foreach (var asset in owned) asset.ReleaseNative();
        owned.Clear();
        if (instancedDefault is { IsDefault: false } program) Raylib.UnloadShader(program.Shader);
        instancedDefault = null;
        if (videoProgram is { IsDefault: false } video) Raylib.UnloadShader(video.Shader);
        videoProgram = null;
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        instanceBufferBytes = 0;
    }
}
