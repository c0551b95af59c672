namespace Engine.Desktop;

/// <summary>
/// The fragment stage that makes colour of a video's planes: brightness from the main texture, the two colour planes
/// from their own samplers (filtered, so colour is interpolated between its half-size samples), multiplied by the rows
/// of the clip's matrix. Colour samples sit on the even brightness columns, as MPEG video places them, hence the shift
/// by half a pixel across. The planes come top row first, the picture is drawn bottom row first.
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
        out vec4 finalColor;
        void main()
        {
            vec2 at = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
            vec2 colourAt = at + vec2(0.5 / float(textureSize(texture0, 0).x), 0.0);
            vec4 yuv = vec4(texture(texture0, at).r, texture(planeBlue, colourAt).r, texture(planeRed, colourAt).r, 1.0);
            finalColor = vec4(clamp(vec3(dot(yuv, toRed), dot(yuv, toGreen), dot(yuv, toBlue)), 0.0, 1.0), 1.0);
        }
        """;
}
