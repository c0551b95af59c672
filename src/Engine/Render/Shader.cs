namespace Engine;

/// <summary>
/// A shader by name. The built-in ones draw unlit colour or texture; others are registered from GLSL 330 text
/// for the desktop backend, which compiles one variant per set of enabled keywords (each a #define).
/// Shader inputs follow the backend's names: attributes vertexPosition, vertexTexCoord, vertexColor, vertexNormal;
/// uniforms mvp, colDiffuse, texture0 (the main texture) and _Time (t/20, t, 2t, 3t in game seconds); the default vertex
/// stage hands fragTexCoord and fragColor to the fragment stage. Material properties bind to uniforms of their name.
/// </summary>
public sealed class Shader : NativeAsset
{
    public const string UnlitColorName = "Unlit/Color";
    public const string UnlitTextureName = "Unlit/Texture";
    public const string SpriteName = "Sprites/Default";

    static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    static int registryVersion;

    static Shader()
    {
        Add(new Shader(UnlitColorName, null, null, RenderQueues.Geometry, usesTexture: false));
        Add(new Shader(UnlitTextureName, null, null, RenderQueues.Geometry, usesTexture: true));
        Add(new Shader(SpriteName, null, null, RenderQueues.Transparent, usesTexture: true));
    }

    Shader(string name, string? vertexSource, string? fragmentSource, int renderQueue, bool usesTexture)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        RenderQueue = renderQueue;
        UsesTexture = usesTexture;
    }

    /// <summary>GLSL vertex source, or null for the backend's default vertex stage.</summary>
    public string? VertexSource { get; }

    /// <summary>GLSL fragment source, or null for a built-in shader.</summary>
    public string? FragmentSource { get; }

    public bool IsBuiltin => FragmentSource == null;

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

    /// <summary>Prepares every registered shader ahead of its first draw.</summary>
    public static void WarmupAllShaders()
    {
        foreach (var s in Registry.Values) s.IsWarmedUp = true;
    }

    /// <summary>Bumped on every registration, so materials look their shader up again.</summary>
    internal static int RegistryVersion => registryVersion;

    /// <summary>The shader of that name, or null when none is registered.</summary>
    public static Shader? Find(string? name) =>
        name != null && Registry.TryGetValue(name, out var s) && !s.IsDestroyed ? s : null;

    /// <summary>
    /// Registers a shader from GLSL text, replacing one of the same name (built-ins stay).
    /// A null vertex source keeps the default vertex stage. Null (with an error line) when the fragment source is missing.
    /// </summary>
    public static Shader? Register(string name, string? vertexSource, string? fragmentSource, int renderQueue = RenderQueues.Geometry)
    {
        if (string.IsNullOrEmpty(name) || string.IsNullOrWhiteSpace(fragmentSource))
        {
            EngineLog.Error($"[Shader.Register] shader '{name}' needs a name and fragment source");
            return null;
        }
        if (Registry.TryGetValue(name, out var old) && old.IsBuiltin)
        {
            EngineLog.Error($"[Shader.Register] '{name}' is a built-in shader");
            return null;
        }
        var shader = new Shader(name, vertexSource, fragmentSource, renderQueue, usesTexture: true);
        old?.ReleaseNative();
        Add(shader);
        return shader;
    }

    static void Add(Shader s)
    {
        Registry[s.Name] = s;
        registryVersion++;
    }
}
