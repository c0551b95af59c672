namespace Engine;

/// <summary>
/// One pass of a shader: its GLSL stages (null takes the backend's default), how it blends, and its depth settings.
/// A pass that leaves depth writing unset writes depth below the transparent queues and not above them.
/// </summary>
public sealed record ShaderPass(
    string? VertexSource,
    string? FragmentSource,
    BlendMode Blend = BlendMode.Alpha,
    bool? ZWrite = null,
    DepthTest ZTest = DepthTest.LessEqual)
{
    /// <summary>Whether the pass writes depth in a material of the given queue.</summary>
    public bool WritesDepth(int renderQueue) => ZWrite ?? renderQueue <= RenderQueues.GeometryLast;
}
