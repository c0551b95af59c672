namespace Engine.Desktop;

/// <summary>
/// The fragment stage that makes colour of a video's planes: brightness (or green) from the main texture, the two
/// colour planes from their own samplers (filtered, so subsampled colour is interpolated between its samples), each
/// sample brought to 8-bit steps, multiplied by the rows of the clip's matrix. Subsampled colour sits on the first of
/// the brightness columns it covers, as MPEG video places it, hence the shift across; rows are centred between theirs.
/// The planes come top row first, the picture is drawn bottom row first.
/// </summary>
internal static class VideoConversion
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D planeBlue;
        uniform sampler2D planeRed;
        uniform vec4 toRed;
        uniform vec4 toGreen;
        uniform vec4 toBlue;
        uniform vec2 colourShift;
        uniform float sampleScale;
        out vec4 finalColor;
        void main()
        {
            vec2 at = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
            vec2 colourAt = at + colourShift;
            vec4 yuv = vec4(vec3(texture(texture0, at).r, texture(planeBlue, colourAt).r, texture(planeRed, colourAt).r) * sampleScale, 1.0);
            finalColor = vec4(clamp(vec3(dot(yuv, toRed), dot(yuv, toGreen), dot(yuv, toBlue)), 0.0, 1.0), 1.0);
        }
        """;
}
