/*
 * Checks that quality settings change how textures and fixed updates behave, and that they do not
 * outlast their runtime. The settings are static, so a TestWorld is opened before they are set,
 * and a second one shows the defaults again.
 */
namespace Engine.Tests.Render;

public class QualitySettingsTests
{
    /// <summary>
    /// ForceEnable raises the texture's own level to at least 9, so 1 becomes 9 while 16 stays.
    /// </summary>
    [Theory]
    [InlineData(AnisotropicFiltering.Disable, 8, 1)]
    [InlineData(AnisotropicFiltering.Enable, 1, 1)]
    [InlineData(AnisotropicFiltering.Enable, 8, 8)]
    [InlineData(AnisotropicFiltering.ForceEnable, 1, 9)]
    [InlineData(AnisotropicFiltering.ForceEnable, 16, 16)]
    public void Textures_sample_at_their_own_anisotropic_level_none_or_at_least_nine_as_the_settings_say(AnisotropicFiltering mode, int own, int sampled)
    {
        using var world = new TestWorld();
        QualitySettings.AnisotropicFiltering = mode;

        Assert.Equal(sampled, new Texture2D(4, 4) { AnisoLevel = own }.EffectiveAnisoLevel);
    }

    [Fact]
    public void The_fixed_step_set_in_the_record_paces_fixed_updates_and_a_new_runtime_starts_from_the_defaults()
    {
        using (var world = new TestWorld())
        {
            var recorder = new SceneObject("r").AddComponent<Recorder>();
            QualitySettings.FixedTimeStep = 0.05f;
            QualitySettings.AntiAliasing = 3;
            QualitySettings.Shadows = ShadowQuality.Disable;
            // Drops whatever was recorded before the frames that are counted.
            Recorder.Journal.Clear();

            // Ten frames of 0.1 s make one second, which holds 20 fixed steps of 0.05 s.
            for (var i = 0; i < 10; i++) world.Frame(0.1);

            Assert.Equal(20, Recorder.Journal.Count(e => e == "r.FixedUpdate"));
            // The 3 assigned above reads back as 2.
            Assert.Equal(2, QualitySettings.AntiAliasing);
        }
        using var fresh = new TestWorld();
        Assert.Equal((0.02f, ShadowQuality.All, 0), (QualitySettings.FixedTimeStep, QualitySettings.Shadows, QualitySettings.AntiAliasing));
    }
}
