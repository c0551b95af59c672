/*
 * Draws quads with a shader registered from source and with one whose name is unknown, and checks
 * the colours that reach the screen. Material properties feed the shader's uniforms by name, and a
 * keyword switches on an #ifdef branch in it. Everything appears in one shot, so the three
 * materials must not affect one another.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public class ShaderDrawingTests
{
    /// <summary>
    /// Both branches multiply the tint by the strength, and HALF halves the result, so the screen
    /// colour tells which branch ran.
    /// </summary>
    const string TintShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float _Strength;
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main()
        {
        #ifdef HALF
            finalColor = vec4(_Tint.rgb * _Strength * 0.5, 1.0);
        #else
            finalColor = vec4(_Tint.rgb * _Strength, 1.0);
        #endif
        }
        """;

    [Fact]
    public void Registered_shaders_take_material_properties_and_keywords_and_unknown_ones_draw_with_the_fallback()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), Color.Black);
        var shader = Shader.Register("Test/Tint", null, TintShader);
        Assert.NotNull(shader);

        var full = new Material(shader!);
        full.SetColor("_Tint", new Color(0, 1, 0));
        full.SetFloat("_Strength", 0.8f);
        // The copy brings the tint and strength along. The keyword is enabled on the copy only,
        // and the first quad must stay at full strength.
        var half = new Material(full);
        half.EnableKeyword("HALF");
        WindowWorld.AddQuad(new Vector3(-4, 0, 0), 2, full);
        WindowWorld.AddQuad(new Vector3(0, 0, 0), 2, half);
        WindowWorld.AddQuad(new Vector3(4, 0, 0), 2, new Material("Test/NoSuchShader") { Color = new Color(1, 0, 0) });

        var shot = w.Shoot();

        // Green 1 x 0.8 is 204 of 255, and the keyword's 0.5 makes it 102.
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(-4, 0, 0)), new Color32(0, 204, 0, 255), "custom shader");
        PixelAssert.At(shot, camera.WorldToScreenPoint(Vector3.Zero), new Color32(0, 102, 0, 255), "custom shader with a keyword");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(4, 0, 0)), new Color32(255, 0, 0, 255), "unknown shader");
        // The unknown name must be reported exactly once, while its quad still draws in the
        // material's own red.
        Assert.Single(w.Logs, l => l.type == LogType.Warning && l.message.Contains("'Test/NoSuchShader' is not known"));
    }
}
