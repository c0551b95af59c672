namespace Engine.Desktop;

/// <summary>
/// What instanced mesh drawing needs of a program: the keyword it is compiled with, the attribute that carries each
/// instance's model matrix (object to world, column-vector form), and the stages used where a shader leaves them to
/// the backend. In an instanced draw "mvp" is world to clip.
/// </summary>
internal static class InstancedStages
{
    public const string Keyword = "INSTANCING_ON";
    public const string TransformAttribute = "instanceTransform";

    public const string DefaultVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The backend's default fragment stage, for passes that use the default program.</summary>
    public const string DefaultFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
