using Engine;

/// <summary>
/// The tutorial mask's shader: it draws the mask image and leaves a rectangle or a circle of it uncovered.
/// "_HoleParams" holds the hole's centre (x, y) and half-sizes (z, w; z is a circle's radius) in canvas-root
/// units; "_MaskRect" is the mask image's own rectangle in those units (x min, y min, width, height), through which
/// each fragment finds its canvas-root point from its texture coordinate.
/// </summary>
public static class GuideHoleShader
{
    public const string Name = "UI/GuideHole";
    public const string MaskRectProperty = "_MaskRect";

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _HoleParams;
        uniform vec4 _MaskRect;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec2 p = _MaskRect.xy + fragTexCoord * _MaskRect.zw - _HoleParams.xy;
        #if defined(_HOLESHAPE_CIRCLE)
            bool inside = dot(p, p) <= _HoleParams.z * _HoleParams.z;
        #else
            bool inside = abs(p.x) <= _HoleParams.z && abs(p.y) <= _HoleParams.w;
        #endif
            finalColor = inside ? vec4(c.rgb, 0.0) : c;
        }
        """;

    /// <summary>The shader, registered on first use unless content registered one of that name already.</summary>
    public static Shader Ensure() => Shader.Find(Name) ?? Shader.Register(Name, null, Fragment, RenderQueues.Transparent)!;
}
