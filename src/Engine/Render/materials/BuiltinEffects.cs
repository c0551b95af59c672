namespace Engine;

/// <summary>
/// The GLSL of the engine's moving built-in shaders: a texture scrolled along u by "_USpeed" units a second (lines
/// flowing along their length), and a tint whose alpha pulses "_BlinkSpeed" times a second under ALPHA_BLINK_ON and
/// holds under ALPHA_BLINK_OFF or no keyword.
/// </summary>
internal static class BuiltinEffects
{
    public const string ScrollFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Time;
        uniform float _USpeed;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord + vec2(fract(_Time.y * _USpeed), 0.0);
            finalColor = texture(texture0, uv) * colDiffuse * fragColor;
        }
        """;

    public const string BlinkFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Time;
        uniform float _BlinkSpeed;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #if defined(ALPHA_BLINK_ON) && !defined(ALPHA_BLINK_OFF)
            c.a *= 0.5 + 0.5 * cos(6.2831853 * _Time.y * _BlinkSpeed);
        #endif
            finalColor = c;
        }
        """;
}
