using Engine;

/// <summary>The default shader names of the three shader levels: unlit, lit per vertex and lit per pixel, each with its transparent kind.</summary>
public static class EngineSettings
{
    public static readonly string[] DefaultShaders = ["CorvanGame/Unlit/Texture", "CorvanGame/VertexLit", "CorvanGame/PixelLit"];

    public static readonly string[] DefaultTransparentShaders = [Shader.TransparentUnlitName, Shader.TransparentVertexLitName, Shader.TransparentDiffuseName];

    static int shaderLevel;

    /// <summary>0 to 2; another value is refused with an error line.</summary>
    public static int ShaderLevel
    {
        get => shaderLevel;
        set
        {
            if (value is < 0 or > 2)
            {
                EngineLog.Error($"[EngineSettings.ShaderLevel] {value} is not a shader level (0 to 2)");
                return;
            }
            shaderLevel = value;
        }
    }

    public static string DefaultShader => DefaultShaders[shaderLevel];

    public static string DefaultTransparentShader => DefaultTransparentShaders[shaderLevel];
}
