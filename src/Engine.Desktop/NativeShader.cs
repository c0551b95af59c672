/*
 * Compiles a shader's variant the first time its keyword string is asked for and serves it from
 * the cache until Dispose. The string itself is the key, compared ordinally, so the same keywords
 * in another order compile again.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The compiled variants of one shader, by keyword set. A variant that fails to compile draws with the default.</summary>
internal sealed class NativeShader : IDisposable
{
    readonly Dictionary<string, ShaderVariant> variants = new(StringComparer.Ordinal);
    readonly ShaderVariant fallback;

    public NativeShader(ShaderVariant fallback) => this.fallback = fallback;

    public ShaderVariant Variant(Shader shader, string keywords)
    {
        if (variants.TryGetValue(keywords, out var v)) return v;
        // A null vertex source makes raylib use its default vertex shader.
        var vs = shader.VertexSource is { } vertex ? WithDefines(vertex, keywords) : null;
        var fs = WithDefines(shader.FragmentSource!, keywords);
        var compiled = Raylib.LoadShaderFromMemory(vs, fs);
        // raylib can answer a failed compile with its default shader's id, so a nonzero id alone
        // does not prove success.
        if (compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(compiled))
        {
            EngineLog.Error($"[Shader.Compile] '{shader.Name}' with keywords '{keywords}' did not compile; drawing with the default");
            v = fallback;
        }
        else v = new ShaderVariant(compiled, isDefault: false);
        // The fallback is cached too, so a broken variant is compiled and logged once, not at each
        // request.
        variants[keywords] = v;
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
        // With keyword FOG, "#version 330\nvoid main" becomes "#version 330\n#define FOG\nvoid
        // main"; a lone version line gets a newline first.
        return end < 0 ? trimmed + "\n" + defines : trimmed[..(end + 1)] + defines + trimmed[(end + 1)..];
    }

    public void Dispose()
    {
        // Variants marked default are skipped, as their program is not this cache's to unload.
        foreach (var v in variants.Values)
            if (!v.IsDefault) Raylib.UnloadShader(v.Shader);
        variants.Clear();
    }
}
