/*
 * Checks drawing into textures and through shaders: blend modes, discarded contents, texture
 * formats, image handlers and the lit built-in shaders. The tests render a scene, often through a
 * camera that is switched off and drawn by hand, and show the result on quads before a second
 * camera. Expected colours are worked out from the shader's output and what lies behind it. Two
 * helpers supply shaders: one inverts a camera's picture, the other fills with a constant colour.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>Inverts what it is given through a one-pass shader of its own.</summary>
public class Invert : Component, IRenderImageHandler
{
    static readonly Shader Shader = Engine.Shader.Register("Test/Invert", [new ShaderPass(null, """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0 - texture(texture0, fragTexCoord).rgb, 1.0); }
        """, BlendMode.Opaque)], RenderQueues.Geometry, [])!;

    readonly Material material = new(Shader);

    /// <summary>
    /// The destination may be null and is handed on to Blit as it is.
    /// </summary>
    public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, material, 0);
}

public class RenderTargetTests
{
    /// <summary>
    /// Makes a shader that gives the same colour at every pixel, whatever the texture or light, so
    /// that a test sees only the effect of blending or format. Doubled braces are literal ones
    /// inside the interpolated string.
    /// </summary>
    static Shader Constant(string name, string rgb, BlendMode blend) => Shader.Register(name,
        [new ShaderPass(null, $"#version 330\nout vec4 finalColor;\nvoid main() {{ finalColor = vec4({rgb}, 1.0); }}", blend)], RenderQueues.Geometry, [])!;

    /// <summary>
    /// Expected results of grey 0.5 over pure red. Opaque and Alpha both give plain grey, as the
    /// shader's alpha is 1. Additive gives 255 + 128, held at 255, in red and 128 in the others.
    /// Multiply halves the red to 128 and leaves green and blue at 0.
    /// </summary>
    static readonly (BlendMode blend, Color32 over)[] Blends =
    [
        (BlendMode.Opaque, new(128, 128, 128, 255)),
        (BlendMode.Alpha, new(128, 128, 128, 255)),
        (BlendMode.Additive, new(255, 128, 128, 255)),
        (BlendMode.Multiply, new(128, 0, 0, 255)),
    ];

    [Fact]
    public void Each_pass_combines_with_what_is_behind_as_its_blend_mode_says()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), Color.Black);
        WindowWorld.AddQuad(new Vector3(0, 0, 1), 10, new Material(Shader.UnlitColorName) { Color = Color.Red });
        // The quads are 1 wide with centres at x = -3, -1, 1 and 3, so red shows between them. The
        // blend mode is part of the shader name, which gives each quad a shader of its own.
        for (var i = 0; i < Blends.Length; i++)
            WindowWorld.AddQuad(new Vector3(-3 + 2 * i, 0, 0), 1, new Material(Constant("Test/Grey" + Blends[i].blend, "vec3(0.5)", Blends[i].blend)));

        var shot = w.Shoot();

        for (var i = 0; i < Blends.Length; i++)
            PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(-3 + 2 * i, 0, 0)), Blends[i].over, $"{Blends[i].blend} over the red quad");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(0, 2, 0)), new Color32(255, 0, 0, 255), "the red quad between");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_discarded_texture_starts_cleared_under_a_camera_that_clears_nothing(bool discard)
    {
        using var w = new WindowWorld();
        var eye = WindowWorld.AddCamera(new Vector3(0, 0, -10), Color.Red, mask: 1 << 3);
        // A disabled camera stays out of the shot, so it draws only at the explicit Render calls.
        eye.Enabled = false;
        var picture = RenderTexture.GetTemporary(64, 64)!;
        eye.TargetTexture = picture;
        eye.Render();
        // The next user's camera draws nothing and clears nothing: only a discard keeps the red out.
        eye.ClearFlags = CameraClearFlags.Nothing;
        if (discard) picture.DiscardContents();
        eye.Render();
        // Holds in both cases: the render has used up the discard, or there was none.
        Assert.False(picture.ContentsDiscarded);
        var shower = WindowWorld.AddCamera(new Vector3(0, 0, -10), Color.Black, mask: 1 << 4, depth: 1);
        WindowWorld.AddQuad(Vector3.Zero, 4, new Material(Shader.UnlitTextureName) { MainTexture = picture }, layer: 4);

        var shot = w.Shoot();

        var centre = shower.WorldToScreenPoint(Vector3.Zero);
        PixelAssert.At(shot, centre, discard ? new Color32(0, 0, 0, 255) : new Color32(255, 0, 0, 255), discard ? "the cleared texture" : "the old picture");
    }

    /// <summary>
    /// What the paint colour (0.5, 1, 0) looks like after a trip through each format. R8 keeps only
    /// red and is shown as grey. RGB565 has 5 bits for red, so 0.5 becomes 16 of 31, which comes
    /// back as 132 instead of 128.
    /// </summary>
    static readonly (RenderTextureFormat format, Color32 shown)[] Formats =
    [
        (RenderTextureFormat.Default, new(128, 255, 0, 255)),
        (RenderTextureFormat.R8, new(128, 128, 128, 255)),
        (RenderTextureFormat.RGB565, new(132, 255, 0, 255)),
        (RenderTextureFormat.ARGBHalf, new(128, 255, 0, 255)),
    ];

    [Fact]
    public void A_camera_drawn_once_with_a_replacement_fills_textures_of_the_asked_formats()
    {
        using var w = new WindowWorld();
        var paint = Constant("Test/Paint", "vec3(0.5, 1.0, 0.0)", BlendMode.Opaque);
        var eye = WindowWorld.AddCamera(new Vector3(0, 0, -10), Color.Black, mask: 1 << 3);
        eye.Enabled = false;
        // The quad is large enough to fill the view even 110 units away. Its own blue must not
        // appear, because the replacement shader draws it in the paint colour.
        WindowWorld.AddQuad(new Vector3(0, 0, 100), 1000, new Material(Shader.UnlitColorName) { Color = Color.Blue }, layer: 3);
        var shower = WindowWorld.AddCamera(new Vector3(0, 0, -10), Color.Black, mask: 1 << 4, depth: 1);
        for (var i = 0; i < Formats.Length; i++)
        {
            Assert.True(Graphics.SupportsRenderTextureFormat(Formats[i].format));
            // Each round takes another texture and releases none before the shot, so each quad
            // still has its own picture when the window is drawn.
            eye.TargetTexture = RenderTexture.GetTemporary(64, 64, 0, Formats[i].format)!;
            eye.RenderWithShader(paint);
            WindowWorld.AddQuad(new Vector3(-3 + 2 * i, 0, 0), 1, new Material(Shader.UnlitTextureName) { MainTexture = eye.TargetTexture }, layer: 4);
        }

        var shot = w.Shoot();

        for (var i = 0; i < Formats.Length; i++)
            PixelAssert.Near(Formats[i].shown, shot.GetPixel((int)shower.WorldToScreenPoint(new Vector3(-3 + 2 * i, 0, 0)).X, 120), $"the {Formats[i].format} texture", tolerance: 6);
    }

    [Fact]
    public void The_device_answers_for_the_formats_it_cannot_make_and_a_texture_asked_in_one_draws_as_8_bit()
    {
        using var w = new WindowWorld();
        Assert.False(Graphics.SupportsRenderTextureFormat(RenderTextureFormat.RGB111110Float));
        Assert.True(Graphics.SupportsImageEffects);
        var packed = new RenderTexture(16, 16, 0, RenderTextureFormat.RGB111110Float);
        // The texture is used twice, but the error must be logged only once.
        Graphics.Blit(Texture2D.WhiteTexture, packed);
        Graphics.Blit(Texture2D.WhiteTexture, packed);

        Assert.Single(w.Logs, l => l.type == LogType.Error && l.message.StartsWith("[RenderTexture.Create] this device cannot draw into RGB111110Float"));
    }

    [Fact]
    public void A_camera_s_image_handler_draws_its_rectangle_through_a_material_and_leaves_the_rest()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), new Color(0.2f, 0.4f, 0.6f));
        // The camera gets the right half of the window. Of the pixels checked below, x = 240 lies
        // inside it and x = 80 outside.
        camera.Rect = new Rect(0.5f, 0, 0.5f, 1);
        camera.SceneObject.AddComponent<Invert>();

        var shot = w.Shoot();

        // The clear colour (0.2, 0.4, 0.6) is 51, 102, 153 in bytes, and 255 minus each gives 204,
        // 153, 102.
        PixelAssert.Near(new Color32(204, 153, 102, 255), shot.GetPixel(240, 120), "inside the camera's rectangle, inverted");
        PixelAssert.Near(new Color32(0, 0, 0, 255), shot.GetPixel(80, 120), "beside it, the cleared screen");
        // Temporary textures borrowed for the image handler must all be back in the pool after the
        // shot.
        Assert.Equal(0, RenderWorld.Current.Pool.TakenCount);
    }

    [Fact]
    public void The_lit_built_in_shaders_take_the_first_light()
    {
        using var w = new WindowWorld();
        WindowWorld.AddCamera(new Vector3(0, 0, -10), Color.Black);
        var grey = new Color(0.5f, 0.5f, 0.5f);
        WindowWorld.AddQuad(new Vector3(-2, 0, 0), 2, new Material(Shader.TransparentDiffuseName) { Color = grey });
        WindowWorld.AddQuad(new Vector3(2, 0, 0), 2, new Material(Shader.TransparentVertexLitName) { Color = grey });

        // The scene is shot before and after the light is added, so the light is the only
        // difference between the two pictures.
        var dark = w.Shoot();
        new SceneObject("Sun").AddComponent<Light>().Intensity = 0.5f;
        var lit = w.Shoot();

        // Ambient 0.35, then half the light head on: 0.5 x (0.35 + 0.5).
        PixelAssert.Near(new Color32(45, 45, 45, 255), dark.GetPixel(110, 120), "unlit diffuse");
        // 0.5 x 0.85 is 0.425, or 108 of 255. Without the light, 0.5 x 0.35 is 0.175, or 45.
        PixelAssert.Near(new Color32(108, 108, 108, 255), lit.GetPixel(110, 120), "lit diffuse");
        PixelAssert.Near(new Color32(108, 108, 108, 255), lit.GetPixel(210, 120), "lit per vertex");
    }
}
