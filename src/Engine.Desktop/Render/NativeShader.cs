using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The compiled variants of one shader, by pass and keyword set. A pass without GLSL is the backend's default program;
/// a variant that fails to compile draws with the default and marks the shader unsupported.
/// </summary>
internal sealed class NativeShader : IDisposable
{
    readonly Dictionary<(int pass, string keywords, bool instanced), ShaderProgram> variants = new();
    readonly ShaderProgram fallback;

    public NativeShader(ShaderProgram fallback) => this.fallback = fallback;

    /// <summary>
    /// The pass's program with the keywords defined. The instanced one also defines INSTANCING_ON and, for a pass on
    /// the default vertex stage, takes the backend's instanced vertex stage; a pass with its own vertex stage must read
    /// the per-instance matrix itself under INSTANCING_ON (its InstanceLocation is -1 otherwise).
    /// </summary>
    public ShaderProgram Variant(Shader shader, int pass, string keywords, bool instanced = false)
    {
        if (variants.TryGetValue((pass, keywords, instanced), out var v)) return v;
        var source = shader.Passes[pass];
        if (source.FragmentSource == null) v = fallback;
        else
        {
            var defines = instanced ? (keywords.Length == 0 ? InstancedStages.Keyword : keywords + " " + InstancedStages.Keyword) : keywords;
            var vertexSource = source.VertexSource ?? (instanced ? InstancedStages.DefaultVertex : null);
            var vs = vertexSource is { } vertex ? WithDefines(vertex, defines) : null;
            var fs = WithDefines(source.FragmentSource, defines);
            var compiled = Raylib.LoadShaderFromMemory(vs, fs);
            if (compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(compiled))
            {
                EngineLog.Error($"[Shader.Compile] '{shader.Name}' pass {pass} with keywords '{keywords}' did not compile; drawing with the default");
                shader.IsSupported = false;
                v = fallback;
            }
            else v = new ShaderProgram(compiled, isDefault: false);
        }
        variants[(pass, keywords, instanced)] = v;
        return v;
    }

    /// <summary>Each keyword becomes a #define, placed after the #version line (which must come first).</summary>
    static string WithDefines(string source, string keywords)
    {
        if (keywords.Length == 0) return source;
        var defines = string.Concat(keywords.Split(' ').Select(k => $"#define {k}\n"));
        var trimmed = source.TrimStart();
        if (!trimmed.StartsWith("#version", StringComparison.Ordinal)) return defines + source;
        var end = trimmed.IndexOf('\n');
        return end < 0 ? trimmed + "\n" + defines : trimmed[..(end + 1)] + defines + trimmed[(end + 1)..];
    }

    public void Dispose()
    {
        foreach (var v in variants.Values)
            if (!v.IsDefault) Raylib.UnloadShader(v.Shader);
        variants.Clear();
    }
}
