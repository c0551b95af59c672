using System.Numerics;

namespace Engine;

/// <summary>
/// A shader by name with its property values, keywords and render queue. Renderers share a material
/// until one asks for its own copy. An unknown shader draws with the fallback, with one warning per name.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    static readonly HashSet<string> WarnedShaders = new(StringComparer.Ordinal);

    // Linear scans: a material has a handful of properties and keywords.
    readonly List<MaterialProperty> properties = new();
    readonly List<string> keywords = new();
    string shaderName;
    Shader? resolved;
    int resolvedAt = -1;
    int renderQueue = -1;
    bool enableInstancing;
    Vector2 mainTextureOffset, mainTextureScale = Vector2.One;

    public Material(string shaderName)
    {
        this.shaderName = shaderName ?? "";
        Name = this.shaderName;
        SetColor(ColorProperty, Color.White);
    }

    public Material(Shader shader) : this(shader.Name) { }

    /// <summary>A copy of another material: shader, properties, keywords, queue, instancing and texture placement.</summary>
    public Material(Material source)
    {
        shaderName = source.shaderName;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>Bumped on every change; the backend rebinds uniforms against it.</summary>
    public int Version { get; private set; }

    public string ShaderName => shaderName;

    /// <summary>The shader this material draws with: its own, or the fallback when that name is unknown.</summary>
    public Shader Shader
    {
        get
        {
            if (resolvedAt == Shader.RegistryVersion && resolved != null && !resolved.IsDestroyed) return resolved;
            resolvedAt = Shader.RegistryVersion;
            resolved = Shader.Find(shaderName);
            if (resolved == null)
            {
                lock (WarnedShaders)
                    if (WarnedShaders.Add(shaderName))
                        EngineLog.Warning($"[Material.Shader] shader '{shaderName}' is not known; '{Name}' draws with {Shader.Fallback.Name}");
                resolved = Shader.Fallback;
            }
            return resolved;
        }
        set
        {
            shaderName = value?.Name ?? "";
            resolvedAt = -1;
            Version++;
        }
    }

    /// <summary>Whether the material's own shader exists (false when it draws with the fallback).</summary>
    public bool HasOwnShader => Shader.Find(shaderName) != null;

    /// <summary>The material's queue, or its shader's when it sets none (-1).</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : Shader.RenderQueue;
        set { renderQueue = value < 0 ? -1 : Math.Clamp(value, 0, 5000); Version++; }
    }

    /// <summary>
    /// Whether mesh renderers that share this material and a mesh are drawn together in one instanced draw. The
    /// backend honours it for passes whose vertex stage is its default one or handles INSTANCING_ON.
    /// </summary>
    public bool EnableInstancing
    {
        get => enableInstancing;
        set { enableInstancing = value; Version++; }
    }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => mainTextureOffset;
        set { mainTextureOffset = value; Version++; }
    }

    public Vector2 MainTextureScale
    {
        get => mainTextureScale;
        set { mainTextureScale = value; Version++; }
    }

    public IReadOnlyList<MaterialProperty> Properties => properties;

    public IReadOnlyList<string> ShaderKeywords => keywords;

    public bool HasProperty(string name) => IndexOf(name) >= 0;

    public void SetFloat(string name, float value) => Set(name, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0), null);
    public void SetVector(string name, Vector4 value) => Set(name, MaterialPropertyKind.Vector, value, null);
    public void SetColor(string name, Color value) => Set(name, MaterialPropertyKind.Color, new Vector4(value.R, value.G, value.B, value.A), null);
    public void SetTexture(string name, Texture? value) => Set(name, MaterialPropertyKind.Texture, default, value);

    /// <summary>The float, or 0 when the material has no such property.</summary>
    public float GetFloat(string name) => IndexOf(name) is var i and >= 0 ? properties[i].Value.X : 0f;

    public Vector4 GetVector(string name) => IndexOf(name) is var i and >= 0 ? properties[i].Value : Vector4.Zero;

    public Color GetColor(string name)
    {
        var i = IndexOf(name);
        if (i < 0) return Color.Clear;
        var v = properties[i].Value;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Texture? GetTexture(string name)
    {
        var i = IndexOf(name);
        return i >= 0 && !EngineObject.IsNull(properties[i].Texture) ? properties[i].Texture : null;
    }

    public void EnableKeyword(string keyword)
    {
        if (string.IsNullOrEmpty(keyword) || keywords.Contains(keyword)) return;
        keywords.Add(keyword);
        keywords.Sort(StringComparer.Ordinal);
        KeywordKey = string.Join(' ', keywords);
        Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (!keywords.Remove(keyword)) return;
        KeywordKey = string.Join(' ', keywords);
        Version++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The enabled keywords in one sorted text, naming the shader variant.</summary>
    internal string KeywordKey { get; private set; } = "";

    public void CopyPropertiesFromMaterial(Material source)
    {
        properties.Clear();
        properties.AddRange(source.properties);
        keywords.Clear();
        keywords.AddRange(source.keywords);
        KeywordKey = source.KeywordKey;
        renderQueue = source.renderQueue;
        enableInstancing = source.enableInstancing;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        Version++;
    }

    int IndexOf(string name)
    {
        for (var i = 0; i < properties.Count; i++)
            if (properties[i].Name == name) return i;
        return -1;
    }

    void Set(string name, MaterialPropertyKind kind, Vector4 value, Texture? texture)
    {
        if (string.IsNullOrEmpty(name)) return;
        var p = new MaterialProperty(name, kind, value, texture);
        var i = IndexOf(name);
        if (i >= 0) properties[i] = p; else properties.Add(p);
        Version++;
    }

    /// <summary>The material sprites, lines and text draw with when their renderer has none.</summary>
    internal static Material DefaultSprite { get; } = new(Shader.SpriteName) { Name = "Sprites-Default" };

    /// <summary>The material meshes draw with when their renderer has none.</summary>
    internal static Material DefaultMesh { get; } = new(Shader.UnlitColorName) { Name = "Default-Material" };
}
