/*
 * Builds small scenes in a window and reads back pixels to check how several cameras combine into
 * one picture. Each test makes its own WindowWorld, puts quads on layers that the cameras pick by
 * bit mask, takes a single shot, then compares colours at points a camera projects from the world
 * to the screen. One test varies camera depth, the other chains two cameras through a render
 * texture.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public class CameraOrderTests
{
    static readonly Color32 Red = new(220, 20, 20, 255), Blue = new(20, 20, 220, 255), Black = new(0, 0, 0, 255);
    static readonly Color32 Yellow = new(240, 220, 20, 255), Magenta = new(220, 30, 200, 255);

    // The blue quad is nearer than the red one, so only the order of the cameras (and camera A's mask) decides what shows.
    [Theory]
    [InlineData(0f, 1f, "blue")]
    [InlineData(1f, 0f, "red")]
    public void Cameras_draw_their_own_layers_in_depth_order(float depthA, float depthB, string centre)
    {
        using var w = new WindowWorld();
        var a = WindowWorld.AddCamera(new Vector3(0, 0, -10), Black.ToColor(), mask: 1 << 8, depth: depthA);
        var b = WindowWorld.AddCamera(new Vector3(0, 0, -10), Black.ToColor(), mask: 1 << 9, depth: depthB);
        // Clearing only depth keeps the colours already on the screen. With B last (depth 1) the
        // red quad must still show around the blue one, and with A last the red must cover the
        // blue although the blue is nearer.
        b.ClearFlags = CameraClearFlags.Depth;
        WindowWorld.AddQuad(new Vector3(0, 0, 0), 8, new Material(Shader.UnlitColorName) { Color = Red.ToColor() }, layer: 8);
        WindowWorld.AddQuad(new Vector3(0, 0, -2), 2, new Material(Shader.UnlitColorName) { Color = Blue.ToColor() }, layer: 9);

        var shot = w.Shoot();

        PixelAssert.At(shot, a.WorldToScreenPoint(Vector3.Zero), centre == "blue" ? Blue : Red, "centre");
        PixelAssert.At(shot, a.WorldToScreenPoint(new Vector3(3, 3, 0)), Red, "red quad outside the blue one");
        PixelAssert.At(shot, new Vector3(2, 2, 0), Black, "corner");
    }

    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it_and_a_quad_shows_that_texture()
    {
        using var w = new WindowWorld();
        var target = new RenderTexture(64, 64) { FilterMode = FilterMode.Point };
        var offscreen = WindowWorld.AddCamera(new Vector3(100, 0, -10), Magenta.ToColor(), mask: 1 << 10);
        offscreen.SceneObject.Tag = "Untagged";
        offscreen.Orthographic = true;
        // The view spans 2 units each way from the camera at x = 100, so x 98 to 102 and y -2 to
        // 2. A quad of size 2 centred on (99, -1) covers x 98 to 100 and y -2 to 0.
        offscreen.OrthographicSize = 2;
        offscreen.TargetTexture = target;
        // Fills the lower-left quarter of the offscreen view, so a mirrored picture shows.
        WindowWorld.AddQuad(new Vector3(99, -1, 0), 2, new Material(Shader.UnlitColorName) { Color = Yellow.ToColor() }, layer: 10);

        var main = WindowWorld.AddCamera(new Vector3(0, 0, -10), Black.ToColor(), mask: 1 << 11);
        WindowWorld.AddQuad(Vector3.Zero, 6, new Material(Shader.UnlitTextureName) { MainTexture = target }, layer: 11);

        var shot = w.Shoot();

        // The showing quad is 6 wide, so 1.5 is the middle of each quarter. A picture flipped
        // up-down would make this point magenta, and one mirrored left-right would make the lower
        // right yellow.
        PixelAssert.At(shot, main.WorldToScreenPoint(new Vector3(-1.5f, -1.5f, 0)), Yellow, "lower-left of the shown texture");
        PixelAssert.At(shot, main.WorldToScreenPoint(new Vector3(1.5f, 1.5f, 0)), Magenta, "upper-right of the shown texture");
        PixelAssert.At(shot, main.WorldToScreenPoint(new Vector3(1.5f, -1.5f, 0)), Magenta, "lower-right of the shown texture");
        // The added 100 is in screen pixels, not world units, because it comes after the
        // projection.
        PixelAssert.At(shot, main.WorldToScreenPoint(new Vector3(0, 0, 0)) + new Vector3(0, 100, 0), Black, "above the quad");
    }
}
