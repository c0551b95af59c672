/*
 * Checks rendering at less than screen size: the main camera draws into a smaller texture, and a
 * second camera shows that texture on a quad filling the screen. The quality level and the screen
 * height are set first, then a camera with the resolution component is stepped once, which builds
 * the texture, quad and second camera where the level asks for them. Later tests change the level,
 * map screen points through the smaller texture, and check two rectangle helpers.
 */
using System.Numerics;
using Engine;
using Level = GameQuality.CustomQualityLevel;

namespace Client.Tests;

public sealed class DownScaledRenderingTests : IDisposable
{
    readonly ClientWorld world = new();


    public void Dispose() => world.Dispose();

    /// <summary>
    /// The screen size and the stored level must be in place before the step, because the component
    /// reads them when it sets itself up.
    /// </summary>
    RenderResolution Start(Level level, int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        Preferences.SetInt("CustomQualityLevel", (int)level);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var resolution = camera.SceneObject.AddComponent<RenderResolution>();
        world.Host.Step();
        return resolution;
    }

    /// <summary>
    /// Zeros stand for drawing at full size, with no texture. The rows show the height times a
    /// factor for each level: Lowest 1080 × 0.5 = 540, Low 1080 × 0.6 = 648, Medium 1440 × 0.75 =
    /// 1080. A screen that is already low enough for its level is left alone, such as 720 at Low or
    /// 600 at Lowest.
    /// </summary>
    [Theory]
    [InlineData(Level.Low, 1280, 720, 0, 0)]
    [InlineData(Level.Low, 1920, 1080, 1152, 648)]
    [InlineData(Level.Medium, 2560, 1440, 1920, 1080)]
    [InlineData(Level.Medium, 1920, 1080, 0, 0)]
    [InlineData(Level.Lowest, 1920, 1080, 960, 540)]
    [InlineData(Level.Lowest, 1200, 600, 0, 0)]
    [InlineData(Level.High, 2560, 1440, 0, 0)]
    public void The_level_and_screen_height_decide_the_size_the_main_camera_draws_at(Level level, int width, int height, int textureWidth, int textureHeight)
    {
        var resolution = Start(level, width, height);
        var camera = resolution.GetComponent<Camera>()!;

        if (textureWidth == 0)
        {
            Assert.Equal((null, null), (camera.TargetTexture, resolution.resolutionCamera));
            Assert.DoesNotContain(world.Messages(), m => m.StartsWith("[RenderResolution.SetResolution]"));
            return;
        }
        var texture = camera.TargetTexture!;
        Assert.Equal((textureWidth, textureHeight, 24), (texture.Width, texture.Height, texture.DepthBits));
        var shown = resolution.resolutionCamera!;
        // Half the texture's height as orthographic size makes one world unit one texel, and the
        // mask limits this camera to the layer of the quad.
        Assert.Equal((true, textureHeight / 2f, -0.2f, 2f, Layers.GetMask("Additional")),
            (shown.Orthographic, shown.OrthographicSize, shown.NearClipPlane, shown.FarClipPlane, shown.CullingMask));
        Assert.Contains(world.Messages(), m => m.StartsWith("[RenderResolution.SetResolution] ratio=") && m.EndsWith($" size={textureWidth}x{textureHeight}"));
        // Drawn through the pool: the main camera into the texture, then the quad's camera onto the screen.
        var drawn = RenderWorld.Current.Recorder!.Requests.Where(r => r.Kind == RenderRequestKind.Camera).Select(r => (r.Camera, r.Target)).ToList();
        Assert.Equal([(camera, texture), (shown, null)], drawn);
    }

    [Fact]
    public void From_the_lowest_to_low_only_the_texture_changes_and_to_high_everything_made_goes()
    {
        var resolution = Start(Level.Lowest, 1920, 1080);
        var camera = resolution.GetComponent<Camera>()!;
        var (shown, quad, first) = (resolution.resolutionCamera!, SceneObject.FindByName("CameraScreen-Mesh")!, camera.TargetTexture!);
        var material = quad.GetComponent<MeshRenderer>()!.SharedMaterial!;

        GameQuality.QualityLevel = Level.Low;
        world.Host.Step();

        var second = camera.TargetTexture!;
        Assert.Equal((1152, 648), (second.Width, second.Height));
        Assert.Same(shown, resolution.resolutionCamera);
        Assert.Same(material, quad.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(second, material.MainTexture);
        // Still half of the first height, 540 / 2, and not 648 / 2 = 324. Camera and quad were
        // sized together, so the quad goes on filling the view whatever texture its material
        // shows.
        Assert.Equal(270f, shown.OrthographicSize);
        // The new texture is taken and the old one is back in the pool as free, so a change of
        // level does not leak a texture.
        Assert.Equal((1, 1), (RenderWorld.Current.Pool.TakenCount, RenderWorld.Current.Pool.FreeCount));

        GameQuality.QualityLevel = Level.High;
        world.Host.Step();

        Assert.Equal((null, null), (camera.TargetTexture, resolution.resolutionCamera));
        // The quad, its camera and the material are made by the component, so it must destroy them
        // itself when it returns to full size.
        Assert.True(shown.IsDestroyed && quad.IsDestroyed && material.IsDestroyed);
        Assert.Equal(0, RenderWorld.Current.Pool.TakenCount);
        Assert.Contains("[RenderResolution.Release] full size", world.Messages());
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_tap_maps_through_the_shown_texture_to_the_main_camera_and_back_and_other_cameras_map_plainly()
    {
        var resolution = Start(Level.Lowest, 1920, 1080);
        var main = resolution.GetComponent<Camera>()!;
        main.Transform.Position = new Vector3(0, 10, -10);
        main.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
        var centre = new Vector3(960, 540, 0);

        // The screen's centre is (960, 540), but in the 960x540 texture those numbers name the far
        // corner. The Ex call maps the point into the texture first and so gets the ray through
        // the middle of the view, while the plain call does not.
        var ray = main.ScreenPointToRayEx(centre);

        var expected = main.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(Vector3.Distance(expected.Origin, ray.Origin) < 1e-3f && Vector3.Distance(expected.Direction, ray.Direction) < 1e-3f);
        Assert.True(Vector3.Distance(expected.Direction, main.ScreenPointToRay(centre).Direction) > 0.1f, "the texture's own pixels are half the screen's");
        var point = ray.GetPoint(12);
        var back = main.WorldToScreenPointEx(point);
        Assert.True(Vector2.Distance(new Vector2(back.X, back.Y), new Vector2(960, 540)) < 0.5f, $"back on screen at {back}");

        var ui = new SceneObject("UI").AddComponent<Camera>();
        // A camera without a down-scaled target gets the plain mapping, and so does the main
        // camera once its component is disabled.
        Assert.Equal(ui.ScreenPointToRay(centre), ui.ScreenPointToRayEx(centre));
        resolution.Enabled = false;
        Assert.Equal(main.ScreenPointToRay(centre), main.ScreenPointToRayEx(centre));
    }

    /// <summary>
    /// The height of 99 in the tested point shows that y is ignored; x is held against the width of
    /// 10 and z against the height of 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 5, true)]
    [InlineData(5, 2.5f, true)]
    [InlineData(10.001f, 5, false)]
    [InlineData(5, -0.001f, false)]
    public void The_ground_plane_test_puts_z_against_the_rectangle_s_height_edges_included(float x, float z, bool inside)
    {
        var rect = new Rect(0, 0, 10, 5);
        Assert.Equal(inside, rect.Contains2D(new Vector3(x, 99, z)));
    }

    /// <summary>
    /// The outer rectangle is 10.5 wide, and truncation makes its right edge 10. In the second row
    /// -0.5 becomes 0, towards zero, so it counts as inside. In the third 0.2 + 10.5 = 10.7 becomes
    /// 10 and fits, and in the fourth 11 stays 11 and does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, true, true)]
    [InlineData(-0.5f, 0, 10, 10, false, true)]
    [InlineData(0.2f, 0.2f, 10.5f, 9, false, true)]
    [InlineData(0, 0, 11, 10, false, false)]
    public void A_rectangle_contains_another_exactly_or_by_truncated_edges(float x, float y, float w, float h, bool exactly, bool truncated)
    {
        var outer = new Rect(0, 0, 10.5f, 10);
        var inner = new Rect(x, y, w, h);
        Assert.Equal((exactly, truncated), (EngineExtends.Contains(outer, inner), outer.ContainsUseIntCompare(inner)));
    }
}
