/*
 * Lighting is worked out per vertex and passed on as fragLight, which the fragment stage
 * multiplies into the surface colour. The two stages must be paired, because the default vertex
 * stage does not output fragLight.
 */
namespace Engine;

/// <summary>The GLSL of the engine's lit built-in shaders: the texture and tint lit by the first light, half transparent by its alpha.</summary>
internal static class BuiltinLighting
{
    /// <summary>
    /// _LightDir is the way the light travels, so it is negated to point back at the light. A white
    /// light gives 0.35 + 1 = 1.35 head-on and 0.35 from behind, also the level when no light
    /// exists.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 _Object2World;
        uniform vec4 _LightDir;
        uniform vec4 _LightColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            vec3 normal = normalize(mat3(_Object2World) * vertexNormal);
            fragLight = vec3(0.35) + _LightColor.rgb * max(dot(normal, -_LightDir.xyz), 0.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light scales only rgb; alpha stays as is, so shading never changes transparency.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(albedo.rgb * fragLight, albedo.a);
        }
        """;
}
