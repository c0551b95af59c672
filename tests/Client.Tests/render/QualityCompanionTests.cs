/*
 * Checks the helpers that adapt a scene to the device: camera settings, a frame rate probe, the
 * choice between pad and phone elements, and the default shaders. The tests call them directly on
 * objects made in a fresh ClientWorld. Only the probe needs time, which the test supplies frame by
 * frame.
 */
using System.Numerics;
using Engine;

namespace Client.Tests;

public sealed class QualityCompanionTests : IDisposable
{
    readonly ClientWorld world = new();


    public void Dispose() => world.Dispose();

    [Fact]
    public void A_new_scene_s_main_camera_leaves_the_UI_layers_sends_no_pointer_events_drops_HDR_and_multisampling_and_gets_down_scaling_once()
    {
        // Called before any camera exists, which must be harmless.
        GameQuality.InitSceneSettings(null);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        // Called twice on the same camera, so that a second RenderResolution would show up in the
        // Single check below.
        GameQuality.InitSceneSettings(null);
        GameQuality.InitSceneSettings(null);

        var hidden = Layers.GetMask("Hide", "UI", "UIEffect", "UI3D", "UIModel");
        Assert.Equal(Layers.Everything & ~hidden, camera.CullingMask);
        Assert.Equal((0, false, false), (camera.EventMask, camera.AllowHDR, camera.AllowMSAA));
        Assert.Single(camera.SceneObject.GetComponents<RenderResolution>());
    }

    [Fact]
    public void The_frame_rate_probe_waits_its_delay_counts_only_while_its_camera_draws_and_reports_once()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var probe = camera.SceneObject.AddComponent<FPSWatch>();
        var reports = new List<int>();
        Assert.False(probe.Enabled);

        // Waits 1 s, then measures 2 s of drawing. The 30 frames with the camera off must not
        // count: a second without drawn frames inside the measurement would give 30 / 2 = 15. The
        // last 90 frames hold the 2 s and one spare second, in which a second report would show.
        probe.StartWatch(1f, 2f, reports.Add);
        for (var i = 0; i < 30; i++) world.Frame(1.0 / 30);
        camera.Enabled = false;
        for (var i = 0; i < 30; i++) world.Frame(1.0 / 30);
        camera.Enabled = true;
        for (var i = 0; i < 90; i++) world.Frame(1.0 / 30);

        Assert.Equal([30], reports);
        Assert.False(probe.Enabled);
    }

    /// <summary>
    /// 1280 x 720 has the same 16:9 shape as 1920 x 1080 and still counts as unknown, so shape
    /// alone does not decide. In that case the phone element is returned, but both keep their
    /// active state.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, true, true, false)]
    [InlineData(1920, 1080, false, false, true)]
    [InlineData(2436, 1124, false, false, true)]
    [InlineData(1280, 720, false, true, true)]
    public void The_pad_variant_shows_on_a_pad_s_screen_and_an_unknown_screen_changes_nothing(int width, int height, bool padReturned, bool padShown, bool phoneShown)
    {
        var pad = new SceneObject("pad");
        var phone = new SceneObject("phone");

        var chosen = ElementSelector.CheckElement(pad, phone, new Vector2(width, height));

        Assert.Same(padReturned ? pad : phone, chosen);
        Assert.Equal((padShown, phoneShown), (pad.ActiveSelf, phone.ActiveSelf));
    }

    [Fact]
    public void The_default_shaders_follow_the_shader_level_and_the_transparent_ones_are_the_engine_s_own()
    {
        EngineSettings.ShaderLevel = 2;
        // Level 3 is out of range: it is logged, and the default shaders must still be usable
        // afterwards.
        EngineSettings.ShaderLevel = 3;

        Assert.Equal(("CorvanGame/PixelLit", "Builtin/Transparent/Diffuse"), (EngineSettings.DefaultShader, EngineSettings.DefaultTransparentShader));
        Assert.Contains(world.Errors(), e => e.StartsWith("[EngineSettings.ShaderLevel] 3"));
        Assert.All(EngineSettings.DefaultTransparentShaders, name => Assert.True(Shader.Find(name)!.IsBuiltin));
    }
}
