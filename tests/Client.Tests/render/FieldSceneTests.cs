/*
 * Loads the sample Field scene at a chosen screen size and quality level and checks what its main
 * camera, bloom, smoothing and shadow ask of the renderer. Nothing is drawn to a real screen: a
 * recorder keeps the requests of the latest frame, and the texture pool counts what is taken and
 * created. Most tests load the scene, step frames after a change, and compare the requests with
 * those counts. The quality level decides which effects run, so a test picks it when it builds its
 * world.
 */
using System.Numerics;
using Engine;
using Level = GameQuality.CustomQualityLevel;

namespace Client.Tests;

/// <summary>The sample Field scene loaded by the game, headless: what its camera, post effects and shadow ask the renderer for.</summary>
public sealed class FieldSceneTests
{
    static RenderRecorder Recorder => RenderWorld.Current.Recorder!;

    static Camera MainCamera => Camera.Main!;

    /// <summary>
    /// Blits are found by the shader name of their material, in the order they were asked for.
    /// </summary>
    static IEnumerable<RenderRequest> Blits(string shader) =>
        Recorder.Requests.Where(r => r.Kind == RenderRequestKind.Blit && r.Material?.ShaderName == shader);

    [Fact]
    public void The_field_s_camera_draws_down_scaled_and_a_new_scene_leaves_the_pool_holding_only_what_it_took()
    {
        using var f = new FieldWorld(1920, 1080, Level.Lowest);
        f.LoadField();
        var first = MainCamera.GetComponent<RenderResolution>()!;
        Assert.Equal((960, 540), (first.Texture!.Width, first.Texture.Height));
        Assert.Contains("[RenderResolution.SetResolution] ratio=0.5 size=960x540", f.World.Messages());
        var firstScreen = first.resolutionCamera!;

        f.LoadField();

        var second = MainCamera.GetComponent<RenderResolution>()!;
        var shadow = SceneObject.FindByName("Shadow")!.GetComponent<RenderTextureShadow>()!;
        Assert.True(first.IsDestroyed && firstScreen.IsDestroyed);
        // The two are the new scene's screen texture and its shadow texture. A higher count would
        // mean that the first scene kept something after it was destroyed.
        Assert.Equal(2, RenderWorld.Current.Pool.TakenCount);
        Assert.False(second.Texture!.IsDestroyed || shadow.ShadowTexture!.IsDestroyed);
        Assert.Same(second, RenderResolution.Current);
    }

    [Fact]
    public void At_the_high_level_the_bloom_takes_buffers_an_eighth_of_the_picture_through_passes_1_3_2_0_and_the_smoothing_draws_last()
    {
        using var f = new FieldWorld(1920, 1080, Level.High);
        f.LoadField();

        var bloom = Blits("CorvanGame/PostEffect/Bloom").ToList();
        Assert.Equal([1, 3, 2, 0], bloom.Select(b => b.Pass));
        // An eighth of 1920x1080 is 240x135. The first three passes work in buffers of that size,
        // and the last one blends the result, handed over as _BloomTex, with the picture at full
        // size.
        Assert.All(bloom.Take(3), b => Assert.Equal((240, 135), (b.Target!.Width, b.Target.Height)));
        Assert.Equal((1920, 1080), (bloom[0].Source!.Width, bloom[0].Source!.Height));
        Assert.Equal(new Vector4(0.5f, 0.75f, 1f / 3, 0), bloom[0].Material!.GetVector("_Paramters"));
        Assert.Same(bloom[2].Target, bloom[3].Material!.GetTexture("_BloomTex"));
        var smoothing = Assert.Single(Blits("CorvanGame/PostEffect/SSAA"));
        Assert.Same(bloom[3].Target, smoothing.Source);
        // A null target is the screen. The smoothing reads what the bloom wrote, so it has to come
        // after it and be the frame's last request.
        Assert.Null(smoothing.Target);
        Assert.Equal(Recorder.Requests[^1], smoothing);
    }

    [Fact]
    public void Once_warm_a_frame_with_every_effect_makes_no_texture_and_keeps_only_the_shadow_s()
    {
        using var f = new FieldWorld(1920, 1080, Level.High);
        f.LoadField();
        // The first frames may still create textures. After them the pool must serve all buffers
        // from what it has, so the created count stands still.
        f.Step(2);
        var made = RenderWorld.Current.Pool.CreatedCount;

        f.Step(10);

        Assert.Equal(made, RenderWorld.Current.Pool.CreatedCount);
        // At the high level the camera draws at full size and takes no screen texture, and the
        // bloom's buffers are given back within the frame, which leaves the shadow's.
        Assert.Equal(1, RenderWorld.Current.Pool.TakenCount);
    }

    [Fact]
    public void The_bloom_goes_with_its_material_below_the_high_level_comes_back_with_a_new_one_and_a_second_bloom_stays_off()
    {
        using var f = new FieldWorld(1920, 1080, Level.High);
        f.LoadField();
        var bloom = MainCamera.GetComponent<PSBloom>()!;
        var material = bloom.Material!;

        GameQuality.SetQualityLevelByPlayer(Level.Medium);
        f.Step();
        // Dropping below the high level disables the bloom, destroys its material and clears the
        // static instance, so that one can register again later.
        Assert.Equal((false, true, null), (bloom.Enabled, material.IsDestroyed, PSBloom.Instance));
        Assert.Empty(Blits("CorvanGame/PostEffect/Bloom"));

        GameQuality.SetQualityLevelByPlayer(Level.High);
        // The second bloom is added before the step in which the first one comes back. The first
        // takes the instance again and the extra one switches off; with both running there would
        // be eight blits and not four.
        var extra = MainCamera.SceneObject.AddComponent<PSBloom>();
        f.Step();

        Assert.Equal((true, false), (bloom.Enabled, extra.Enabled));
        Assert.Same(bloom, PSBloom.Instance);
        Assert.NotSame(material, bloom.Material);
        Assert.Equal([1, 3, 2, 0], Blits("CorvanGame/PostEffect/Bloom").Select(b => b.Pass));
    }

    [Fact]
    public void Without_its_shader_the_bloom_says_so_and_switches_off_while_the_smoothing_goes_on()
    {
        // The world is built without the bloom's shader file. The bloom reports the lack and
        // disables itself, and the smoothing still draws its one blit.
        using var f = new FieldWorld(1280, 720, Level.High, leaveOut: "shaders/CorvanBloom.shader");
        f.LoadField();

        Assert.Contains("Missing shader in Main Camera (PSBloom)", f.World.Errors());
        Assert.False(MainCamera.GetComponent<PSBloom>()!.Enabled);
        Assert.Single(Blits("CorvanGame/PostEffect/SSAA"));
    }

    /// <summary>
    /// The formats are tried in the order R8, RGB565, Default; each row takes away one more and
    /// expects the next.
    /// </summary>
    [Theory]
    [InlineData(new RenderTextureFormat[0], RenderTextureFormat.R8)]
    [InlineData(new[] { RenderTextureFormat.R8 }, RenderTextureFormat.RGB565)]
    [InlineData(new[] { RenderTextureFormat.R8, RenderTextureFormat.RGB565 }, RenderTextureFormat.Default)]
    public void The_shadow_draws_the_figures_from_the_light_into_the_smallest_format_the_device_has_and_follows_the_camera(
        RenderTextureFormat[] missing, RenderTextureFormat format)
    {
        using var f = new FieldWorld(1280, 720, Level.Medium);
        // This has to precede the load, because the shadow picks its format when the scene starts
        // it.
        Recorder.UnsupportedFormats.UnionWith(missing);
        f.LoadField();
        var shadow = SceneObject.FindByName("Shadow")!;
        var texture = shadow.GetComponent<RenderTextureShadow>()!.ShadowTexture!;
        var projector = shadow.GetComponent<Projector>()!;
        var eye = shadow.GetComponent<Camera>()!;

        Assert.Equal((2048, 2048, 0, format, FilterMode.Point), (texture.Width, texture.Height, texture.DepthBits, texture.Format, texture.FilterMode));
        Assert.Same(texture, projector.Material!.GetTexture("_ShadowTex"));
        // The inverted mask ignores all layers but Ground, so the shadow falls on the ground
        // alone.
        Assert.Equal((0.3f, 200f, true, 70f, ~Layers.GetMask("Ground")),
            (projector.NearClipPlane, projector.FarClipPlane, projector.Orthographic, projector.OrthographicSize, projector.IgnoreLayers));
        // The shadow's camera is disabled, so it is left out of the normal camera drawing; the
        // component draws it itself. It sees only the NPC and Army layers and shares the
        // projector's planes and size, so that the texture lines up with its projection.
        Assert.Equal((false, 0.3f, 200f, 70f, Layers.GetMask("NPC", "Army"), false, texture),
            (eye.Enabled, eye.NearClipPlane, eye.FarClipPlane, eye.OrthographicSize, eye.CullingMask, eye.AllowHDR, eye.TargetTexture));
        Assert.Equal(SceneObject.FindByName("Sun")!.Transform.Rotation, shadow.Transform.Rotation);
        var drawn = Assert.Single(Recorder.Requests, r => r.Camera == eye);
        // The figures are drawn with a replacement shader in place of their own materials, into
        // the shadow texture.
        Assert.Equal(("CorvanGame/Projector/ShadowCast", texture), (drawn.Replacement!.Name, drawn.Target));

        MainCamera.Transform.Position = new Vector3(3, 20, -4);
        f.Step();
        // The shadow takes its direction from the light and its place from the main camera, so the
        // covered area moves along with the view.
        Assert.Equal(new Vector3(3, 20, -4), shadow.Transform.Position);
    }

    [Fact]
    public void Without_a_light_the_shadow_adds_nothing_and_switching_it_off_gives_everything_back()
    {
        using var f = new FieldWorld(1280, 720, Level.Medium);
        f.LoadField();
        var shadow = SceneObject.FindByName("Shadow")!;
        SceneObject.FindByName("Sun")!.SetActive(false);
        var unlit = new SceneObject("Unlit Shadow");
        var idle = unlit.AddComponent<RenderTextureShadow>();
        // With the only light inactive the component does not run and adds neither projector nor
        // camera to its object.
        Assert.Equal((false, null, null), (idle.IsRunning, unlit.GetComponent<Projector>(), unlit.GetComponent<Camera>()));

        var taken = RenderWorld.Current.Pool.TakenCount;
        shadow.GetComponent<RenderTextureShadow>()!.Enabled = false;
        f.Step();

        Assert.Equal((null, null), (shadow.GetComponent<Projector>(), shadow.GetComponent<Camera>()));
        // Exactly one texture goes back to the pool, the shadow's own, and no projector stays
        // registered with the renderer.
        Assert.Equal(taken - 1, RenderWorld.Current.Pool.TakenCount);
        Assert.Empty(RenderWorld.Current.Projectors);
    }
}
