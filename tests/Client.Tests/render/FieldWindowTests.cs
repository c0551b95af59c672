/*
 * Measures real window pixels to check that the projector shadow darkens the ground, that bloom
 * spreads light beside a lamp at the high level, and that shaders compile. Each test opens the
 * Field scene through FieldWorld, projects a fixed world point through the main camera, takes two
 * shots that differ in one setting and compares the brightness around that point. The camera has
 * to stay still between the shots, because the point is projected once and used for both.
 */
using System.Numerics;
using Engine;
using Level = GameQuality.CustomQualityLevel;

namespace Client.Tests;

/// <summary>The sample Field scene in a window: what the shaders, the projector shadow and the bloom put on screen.</summary>
public sealed class FieldWindowTests
{
    const int Width = 640, Height = 360;

    static float Brightness(Color32 c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>The brightness around a screen point, over a small square.</summary>
    static float BrightnessAt(Texture2D shot, Vector3 screen)
    {
        // Averages a 3 by 3 block, so one odd pixel at an edge shifts the result by only a ninth
        // of its difference.
        var sum = 0f;
        for (var dy = -1; dy <= 1; dy++)
        for (var dx = -1; dx <= 1; dx++) sum += Brightness(shot.GetPixel((int)screen.X + dx, (int)screen.Y + dy));
        return sum / 9;
    }

    [Fact]
    public void The_ground_is_darker_where_a_figure_casts_its_shadow()
    {
        using var f = new FieldWorld(Width, Height, Level.Medium, window: true);
        f.LoadField();
        var spot = Camera.Main!.WorldToScreenPoint(new Vector3(4.9f, 0, -0.6f));
        var shaded = f.Shoot("shadow");
        // Only the shadow component goes off; the figure stays, so the shadow is what differs
        // between the two shots.
        SceneObject.FindByName("Shadow")!.GetComponent<RenderTextureShadow>()!.Enabled = false;
        f.Step();
        var plain = f.Shoot("no-shadow");

        // The limit is relative: if the plain ground measures 120, the shaded ground must stay
        // below 90.
        Assert.True(BrightnessAt(shaded, spot) < 0.75f * BrightnessAt(plain, spot),
            $"in the shadow {BrightnessAt(shaded, spot)}, without it {BrightnessAt(plain, spot)}");
        Assert.DoesNotContain(f.World.Errors(), e => e.StartsWith("[Shader.Compile]"));
    }

    [Fact]
    public void A_lamp_glows_beside_itself_at_the_high_level_and_not_at_medium_and_every_shader_compiles()
    {
        using var f = new FieldWorld(Width, Height, Level.High, window: true);
        f.LoadField();
        var beside = Camera.Main!.WorldToScreenPoint(new Vector3(-0.95f, 2.6f, 1));
        var high = f.Shoot("high");
        // The level changes in the running scene, so both shots share one camera and one lamp.
        GameQuality.SetQualityLevelByPlayer(Level.Medium);
        f.Step();
        var medium = f.Shoot("medium");
        // The shipped shaders the field does not draw with at these levels are compiled too, pass by pass.
        var target = RenderTexture.GetTemporary(8, 8)!;
        foreach (var name in Directory.GetFiles(Path.Combine(ClientWorld.RepositoryRoot(), "content", "shaders"), "*.shader"))
        {
            // The shader is looked up by the name inside its JSON, which need not match the file
            // name.
            var shader = Core.Instance.ResMgr!.LoadShader(System.Text.Json.JsonDocument.Parse(File.ReadAllText(name)).RootElement.GetProperty("name").GetString()!)!;
            // The drawn result is never read; each blit is there to use its pass, and compile
            // errors surface in the log check at the end.
            for (var pass = 0; pass < shader.PassCount; pass++) Graphics.Blit(Texture2D.WhiteTexture, target, new Material(shader), pass);
        }

        Assert.True(BrightnessAt(high, beside) > BrightnessAt(medium, beside) + 10,
            $"beside the lamp at high {BrightnessAt(high, beside)}, at medium {BrightnessAt(medium, beside)}");
        Assert.DoesNotContain(f.World.Errors(), e => e.StartsWith("[Shader.Compile]"));
    }
}
