using System.Numerics;

namespace Engine;

/// <summary>
/// A shader by name: ordered passes, each GLSL 330 for the desktop backend (null stages take the backend's default
/// unlit program) with its blend mode and depth settings, and default values for the properties a material leaves
/// unset. The backend compiles one variant per pass and set of enabled keywords (each a #define).
/// Shader inputs follow the backend's names: attributes vertexPosition, vertexTexCoord, vertexColor, vertexNormal;
/// uniforms mvp, colDiffuse, texture0 (the main texture), _Time (t/20, t, 2t, 3t in game seconds), _Object2World
/// (a mesh's model matrix), _LightDir and _LightColor (the first light's travel direction and colour, black without
/// one), _MainTex_TexelSize (1/w, 1/h, w, h of the main texture); the default vertex stage hands fragTexCoord and
/// fragColor to the fragment stage. Material properties bind to uniforms of their name. Meshes drawn instanced compile
/// with INSTANCING_ON: a vertex stage of the shader's own then reads each instance's model matrix from the attribute
/// "mat4 instanceTransform", and mvp is world to clip; the default vertex stage does this by itself.
/// </summary>
public sealed class Shader : NativeAsset
{
    public const string UnlitColorName = "Unlit/Color";
    public const string UnlitTextureName = "Unlit/Texture";
    public const string SpriteName = "Sprites/Default";
    public const string TransparentUnlitName = "Builtin/Transparent/Unlit";
    public const string TransparentVertexLitName = "Builtin/Transparent/VertexLit";
    public const string TransparentDiffuseName = "Builtin/Transparent/Diffuse";
    public const string ScrollTextureName = "Builtin/ScrollTexture";
    public const string AlphaBlinkName = "Builtin/AlphaBlink";
    public const string ScrollSpeedProperty = "_USpeed";
    public const string BlinkSpeedProperty = "_BlinkSpeed";
    public const string BlinkOnKeyword = "ALPHA_BLINK_ON";
    public const string BlinkOffKeyword = "ALPHA_BLINK_OFF";

    static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    static int registryVersion;

    static Shader()
    {
        var unlit = new[] { new ShaderPass(null, null) };
        Add(new Shader(UnlitColorName, unlit, RenderQueues.Geometry, usesTexture: false, builtin: true, []));
        Add(new Shader(UnlitTextureName, unlit, RenderQueues.Geometry, usesTexture: true, builtin: true, []));
        Add(new Shader(SpriteName, unlit, RenderQueues.Transparent, usesTexture: true, builtin: true, []));
        Add(new Shader(TransparentUnlitName, unlit, RenderQueues.Transparent, usesTexture: true, builtin: true, []));
        // Per vertex and per pixel lighting look alike on the few vertices of our meshes: one program serves both names.
        var lit = new[] { new ShaderPass(BuiltinLighting.Vertex, BuiltinLighting.Fragment) };
        Add(new Shader(TransparentVertexLitName, lit, RenderQueues.Transparent, usesTexture: true, builtin: true, []));
        Add(new Shader(TransparentDiffuseName, lit, RenderQueues.Transparent, usesTexture: true, builtin: true, []));
        Add(new Shader(ScrollTextureName, [new ShaderPass(null, BuiltinEffects.ScrollFragment)], RenderQueues.Transparent, usesTexture: true, builtin: true,
            [new MaterialProperty(ScrollSpeedProperty, MaterialPropertyKind.Float, Vector4.Zero, null)]));
        Add(new Shader(AlphaBlinkName, [new ShaderPass(null, BuiltinEffects.BlinkFragment)], RenderQueues.Transparent, usesTexture: true, builtin: true,
            [new MaterialProperty(BlinkSpeedProperty, MaterialPropertyKind.Float, new Vector4(1, 0, 0, 0), null)]));
    }

    Shader(string name, IReadOnlyList<ShaderPass> passes, int renderQueue, bool usesTexture, bool builtin, IReadOnlyList<MaterialProperty> defaults)
    {
        Name = name;
        Passes = passes;
        RenderQueue = renderQueue;
        UsesTexture = usesTexture;
        IsBuiltin = builtin;
        Defaults = defaults;
    }

    /// <summary>The passes in drawing order; a mesh draws every one, a copy through a material one or all.</summary>
    public IReadOnlyList<ShaderPass> Passes { get; }

    public int PassCount => Passes.Count;

    /// <summary>Values the shader's float and vector properties take when a material does not set them.</summary>
    public IReadOnlyList<MaterialProperty> Defaults { get; }

    /// <summary>The engine's own shaders: they cannot be replaced by registering the name.</summary>
    public bool IsBuiltin { get; }

    /// <summary>False once the backend found that a pass does not compile on this device.</summary>
    public bool IsSupported { get; internal set; } = true;

    /// <summary>Whether the shader samples the main texture (Unlit/Color does not).</summary>
    public bool UsesTexture { get; }

    /// <summary>The queue materials of this shader draw in unless they set their own.</summary>
    public int RenderQueue { get; }

    /// <summary>What a material draws with when its shader is unknown.</summary>
    public static Shader Fallback => Registry[UnlitTextureName];

    /// <summary>The highest level of detail this shader draws at, for every material that uses it; -1 sets no limit.</summary>
    public int MaximumLOD { get; set; } = -1;

    /// <summary>Set once the shader was prepared ahead of its first draw.</summary>
    public bool IsWarmedUp { get; private set; }

    /// <summary>Asked when a name is not registered: the resource system offers the shipped shaders this way.</summary>
    public static Func<string, Shader?>? Lookup { get; set; }

    /// <summary>Prepares every registered shader ahead of its first draw.</summary>
    public static void WarmupAllShaders()
    {
        foreach (var s in Registry.Values) s.IsWarmedUp = true;
    }

    /// <summary>Bumped on every registration, so materials look their shader up again.</summary>
    internal static int RegistryVersion => registryVersion;

    /// <summary>The shader of that name, registered or offered by the lookup; null when none has it.</summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Registry.TryGetValue(name, out var s) && !s.IsDestroyed) return s;
        var offered = Lookup?.Invoke(name);
        return offered != null && !offered.IsDestroyed && offered.Name == name ? offered : null;
    }

    /// <summary>The registered shader of that name only, without asking the lookup.</summary>
    internal static Shader? FindRegistered(string name) => Registry.TryGetValue(name, out var s) && !s.IsDestroyed ? s : null;

    /// <summary>
    /// Registers a one-pass shader from GLSL text, replacing one of the same name (built-ins stay).
    /// A null vertex source keeps the default vertex stage. Null (with an error line) when the fragment source is missing.
    /// </summary>
    public static Shader? Register(string name, string? vertexSource, string? fragmentSource, int renderQueue = RenderQueues.Geometry) =>
        Register(name, string.IsNullOrWhiteSpace(fragmentSource) ? [] : [new ShaderPass(vertexSource, fragmentSource)], renderQueue, []);

    /// <summary>Registers a shader of passes with property defaults; null (with an error line) without a name or a pass that has a fragment stage.</summary>
    public static Shader? Register(string name, IReadOnlyList<ShaderPass> passes, int renderQueue, IReadOnlyList<MaterialProperty> defaults)
    {
        if (string.IsNullOrEmpty(name) || passes.Count == 0 || passes.Any(p => string.IsNullOrWhiteSpace(p.FragmentSource)))
        {
            EngineLog.Error($"[Shader.Register] shader '{name}' needs a name and a fragment source in each pass");
            return null;
        }
        if (Registry.TryGetValue(name, out var old) && old.IsBuiltin)
        {
            EngineLog.Error($"[Shader.Register] '{name}' is a built-in shader");
            return null;
        }
        var shader = new Shader(name, passes.ToArray(), renderQueue, usesTexture: true, builtin: false, defaults.ToArray());
        old?.ReleaseNative();
        Add(shader);
        return shader;
    }

    static void Add(Shader s)
    {
        Registry[s.Name] = s;
        registryVersion++;
    }

    /// <summary>The default of a float or vector property, or null.</summary>
    public Vector4? DefaultOf(string property)
    {
        foreach (var d in Defaults)
            if (d.Name == property) return d.Value;
        return null;
    }
}
