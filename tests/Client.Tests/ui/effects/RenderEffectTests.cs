/*
 * Tests UI effects by the draw requests, materials, scales and log lines they produce, not by
 * pixels. The constructor provides a screen size and a main camera, and most tests then prepare a
 * component on an inactive object and activate it, which sets the effect going. The blur tests
 * read the order, passes and target sizes from the recorder and use the pool's count of taken
 * textures to check that they are given back. Screen size is static state, so it is set before a
 * test and restored after it.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>The UI render effects in a bare runtime, drawn through the headless recorder.</summary>
public sealed class RenderEffectTests : IDisposable
{
    readonly TweenWorld world = new();

    public RenderEffectTests()
    {
        (Screen.Width, Screen.Height) = (1920, 1080);
        // The blur captures through Camera.Main, which finds a camera by this tag.
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    public void Dispose()
    {
        (Screen.Width, Screen.Height) = (1280, 720);
        world.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so the pool belongs to the current world and not to one from an
    /// earlier test.
    /// </summary>
    static RenderTexturePool Pool => RenderWorld.Current.Pool;

    static IReadOnlyList<RenderRequest> Requests => RenderWorld.Current.Recorder!.Requests;

    static void RegisterBlurShader()
    {
        // Both passes merely copy the texture. That is enough, because the tests look at requests
        // and material values and never at the blurred picture.
        const string copy = "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n";
        Shader.Register(UIBlurImage.BlurShaderName, [new ShaderPass(null, copy), new ShaderPass(null, copy)], RenderQueues.Geometry, []);
    }

    /// <summary>An inactive object with a raw image and the component, to be set up before it wakes.</summary>
    static T Inactive<T>(Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // Switched off before the component is added, so a test can set fields such as
        // forceBlurIterations before the effect first reads them.
        o.SetActive(false);
        RectTransform.Ensure(o).SizeDelta = size;
        o.AddComponent<RawImage>();
        return o.AddComponent<T>();
    }

    /// <summary>
    /// An iteration draws pass 0 and then pass 1; counting only pass 0 gives one spread per
    /// iteration.
    /// </summary>
    static float[] Spreads() => Requests.Where(r => r is { Kind: RenderRequestKind.Blit, Pass: 0 }).Select(r => r.Material!.GetFloat("_BlurSpread")).ToArray();

    [Fact]
    public void On_a_full_hd_screen_the_blur_captures_a_quarter_and_blurs_at_an_eighth_with_one_pass_pair_then_gives_its_textures_back()
    {
        RegisterBlurShader();
        var blur = Inactive<UIBlurImage>(new Vector2(100, 100));
        blur.SceneObject.SetActive(true);

        var capture = Requests[0];
        Assert.Equal(RenderRequestKind.Camera, capture.Kind);
        Assert.Same(Camera.Main, capture.Camera);
        // 1920 x 1080 divided by four is 480 x 270, and the blur targets below are half of that,
        // 240 x 135.
        Assert.Equal((480, 270), (capture.Target!.Width, capture.Target.Height));
        var blits = Requests.Skip(1).ToArray();
        // The capture is copied down, blurred by passes 0 and 1, and copied back up into the
        // capture texture, which the raw image then shows.
        Assert.Equal([-1, 0, 1, -1], blits.Select(b => b.Pass).ToArray());
        Assert.Equal((240, 135), (blits[0].Target!.Width, blits[0].Target!.Height));
        Assert.Same(capture.Target, blits[^1].Target);
        Assert.Equal([1f], Spreads());
        Assert.Same(capture.Target, blur.GetComponent<RawImage>()!.Texture);
        Assert.Null(Camera.Main!.TargetTexture);
        // Only the capture is still held, as the image displays it; the smaller textures have
        // already gone back. Disabling the effect returns this last one.
        Assert.Equal(1, Pool.TakenCount);

        blur.Enabled = false;
        Assert.Null(blur.GetComponent<RawImage>()!.Texture);
        Assert.Equal(0, Pool.TakenCount);
    }

    [Fact]
    public void Three_blur_iterations_spread_wider_each_time()
    {
        RegisterBlurShader();
        var blur = Inactive<UIBlurImage>(new Vector2(100, 100));
        blur.forceBlurIterations = 3;
        blur.SceneObject.SetActive(true);

        // The spread grows by 0.6 an iteration from 1. The comparison allows for rounding in the
        // float sums.
        Assert.Equal([1f, 1.6f, 2.2f], Spreads(), (a, b) => MathF.Abs(a - b) < 1e-5f);
        EngineObject.DestroyImmediate(blur.SceneObject);
        Assert.Equal(0, Pool.TakenCount);
    }

    [Fact]
    public void Without_image_effects_or_a_blur_shader_the_blur_switches_itself_off()
    {
        RenderWorld.Current.Recorder!.SupportsImageEffects = false;
        RegisterBlurShader();
        var blur = Inactive<UIBlurImage>(new Vector2(100, 100));
        blur.SceneObject.SetActive(true);
        Assert.False(blur.Enabled);

        // Image effects are switched on again so that the missing shader is the only reason left
        // for the second blur to turn itself off.
        RenderWorld.Current.Recorder.SupportsImageEffects = true;
        EngineObject.DestroyImmediate(Shader.Find(UIBlurImage.BlurShaderName)!);
        var unshaded = Inactive<UIBlurImage>(new Vector2(100, 100));
        unshaded.SceneObject.SetActive(true);
        Assert.False(unshaded.Enabled);
        Assert.Equal(0, Pool.TakenCount);
    }

    [Fact]
    public void A_scrolling_raw_image_has_wrapped_to_half_a_texture_after_three_seconds_at_half_a_texture_a_second()
    {
        var scroll = Inactive<RawImageUV>(new Vector2(100, 100));
        scroll.SpeedX = 0.5f;
        scroll.SceneObject.SetActive(true);
        // 180 frames of 1/60 s are 3 s, and 3 x 0.5 = 1.5, which wraps to 0.5.
        world.Frames(180, 1.0 / 60);

        Assert.Equal(0.5f, scroll.ox, 3);
        Assert.Equal(0.5f, scroll.GetComponent<RawImage>()!.UVRect.X, 3);
    }

    [Theory]
    [InlineData(667, 750, 0.5f)]
    [InlineData(1334, 1500, 1f)]
    public void Particles_and_chosen_nodes_scale_by_the_smaller_ratio_to_the_design_size(float width, float height, float ratio)
    {
        var scale = Inactive<UIParticleAutoScale>(new Vector2(width, height));
        scale.uiDelayTransform = (RectTransform)scale.Transform;
        var effect = new SceneObject("Sparks");
        effect.Transform.SetParent(scale.Transform, false);
        // Starting at 2 shows that the ratio multiplies the existing scale: at ratio 0.5 the
        // particles end at 1, while the node, starting at 1, ends at 0.5.
        effect.Transform.LocalScale = new Vector3(2);
        effect.AddComponent<ParticleSystem>();
        var node = RectTransform.Ensure(new SceneObject("Badge"));
        scale.uiRectScaleNode.Add(node);
        scale.SceneObject.SetActive(true);
        world.Frames(1, 1.0 / 60);

        Assert.Equal(new Vector3(2 * ratio), effect.Transform.LocalScale);
        Assert.Equal(new Vector3(ratio), node.LocalScale);
    }

    [Fact]
    public void Without_their_shaders_the_grey_and_sprite_sheet_effects_log_the_missing_shader_and_change_nothing()
    {
        // Removes the shaders if they are registered, so that both lookups are bound to fail.
        foreach (var name in new[] { UIEffImageGray.GrayShaderName, UIFrameAnimation.FrameShaderName })
            if (Shader.Find(name) is { } shipped) EngineObject.DestroyImmediate(shipped);
        var image = RectTransform.Ensure(new SceneObject("Icon")).SceneObject.AddComponent<Image>();
        image.SceneObject.AddComponent<UIEffImageGray>().Gray = true;
        image.SceneObject.AddComponent<UIFrameAnimation>().UpdateShader();

        Assert.Null(image.Material);
        var errors = world.Lines(LogType.Error);
        Assert.Contains("LoadShader: CorvanGame/UI/ImageGray return null", errors);
        Assert.Contains("LoadShader: CorvanGame/UI/UIFrameAnimationWholePic return null", errors);
    }

    [Fact]
    public void Greying_gives_the_image_the_shared_grey_material_and_ungreying_its_own_back()
    {
        Shader.Register(UIEffImageGray.GrayShaderName, null, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(0.5); }\n");
        var first = RectTransform.Ensure(new SceneObject("A")).SceneObject.AddComponent<Image>();
        var second = RectTransform.Ensure(new SceneObject("B")).SceneObject.AddComponent<RawImage>();
        var grayA = first.SceneObject.AddComponent<UIEffImageGray>();
        var grayB = second.SceneObject.AddComponent<UIEffImageGray>();
        grayA.Gray = true;
        grayB.Gray = true;

        Assert.Same(UIEffImageGray.GrayMat, first.Material);
        Assert.Same(first.Material, second.Material);
        grayA.Gray = false;
        // The image had no material of its own, so null is what it gets back. The second image
        // stays grey, because only the reference on the first was changed and not the shared
        // material.
        Assert.Null(first.Material);
        Assert.True(grayB.Gray);
    }
}
