/*
 * Checks how a camera's picture passes through the image handlers on its object, and what
 * Graphics.Blit asks the renderer to do. Rework notes the textures it is given and then blits them
 * on, while the world's Recorder keeps each draw and copy as a request. The tests compare these
 * two records instead of pixels. Each test makes its TestWorld first, then the camera and its
 * handlers, and draws by stepping the host or by calling the camera or Graphics directly.
 */
using System.Numerics;

namespace Engine.Tests.Render;

/// <summary>Records the source and destination each time it reworks a picture, and copies through a material of its own.</summary>
public class Rework : Component, IRenderImageHandler
{
    /// <summary>
    /// In call order; a null destination means the picture goes to the screen.
    /// </summary>
    public readonly List<(RenderTexture source, RenderTexture? destination)> Calls = new();

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Calls.Add((source, destination));
        // The handler itself must pass the picture on, or the next one would receive a texture
        // nobody filled. This copy also shows up among the recorder's requests.
        Graphics.Blit(source, destination);
    }
}

public class CameraImageHandlerTests
{
    static Camera AddCamera()
    {
        (Screen.Width, Screen.Height) = (400, 200);
        var camera = new SceneObject("Eye") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The right half of the 400 x 200 screen, so the camera's rectangle is 200 x 200 pixels
        // starting at x = 200.
        camera.Rect = new Rect(0.5f, 0, 0.5f, 1);
        return camera;
    }

    [Fact]
    public void A_camera_with_handlers_draws_into_a_buffer_handed_through_them_in_order_and_the_last_one_fills_its_rectangle()
    {
        using var world = new TestWorld();
        var camera = AddCamera();
        var first = camera.SceneObject.AddComponent<Rework>();
        var skipped = camera.SceneObject.AddComponent<Rework>();
        var last = camera.SceneObject.AddComponent<Rework>();
        // Disabled between two live handlers, so the chain has to join the first straight to the
        // last.
        skipped.Enabled = false;

        world.Host.Step();

        var requests = RenderWorld.Current.Recorder!.Requests;
        var drawn = Assert.Single(requests, r => r.Kind == RenderRequestKind.Camera);
        var buffer = drawn.Target!;
        // The buffer is as large as the camera's rectangle, not the screen, and the camera draws
        // from its corner (0, 0). The offset of 200 comes back only with the final copy.
        Assert.Equal((200, 200, 24, new Rect(0, 0, 200, 200)), (buffer.Width, buffer.Height, buffer.DepthBits, drawn.Rect));
        var (firstSource, between) = Assert.Single(first.Calls);
        Assert.Same(buffer, firstSource);
        Assert.NotNull(between);
        // The last handler reads the very texture the first one wrote to, and its null destination
        // marks the end of the chain.
        Assert.Equal([(between!, (RenderTexture?)null)], last.Calls);
        Assert.Empty(skipped.Calls);
        // Although the destination is null, the final copy covers only the camera's rectangle and
        // leaves the left half of the screen alone.
        Assert.Equal(new Rect(200, 0, 200, 200), requests[^1].Rect);
        // Both the camera's buffer and the one between the handlers must be back in the pool after
        // the frame.
        Assert.Equal(0, RenderWorld.Current.Pool.TakenCount);
    }

    [Theory]
    [InlineData(true, true, RenderTextureFormat.ARGBHalf)]
    [InlineData(true, false, RenderTextureFormat.Default)]
    [InlineData(false, true, RenderTextureFormat.Default)]
    public void The_buffers_hold_half_floats_only_for_an_HDR_camera_on_a_device_that_has_them(bool hdr, bool deviceHasHalf, RenderTextureFormat expected)
    {
        using var world = new TestWorld();
        var camera = AddCamera();
        camera.AllowHDR = hdr;
        camera.SceneObject.AddComponent<Rework>();
        // The recorder plays the device here, so listing the format makes it one the device lacks.
        // This has to happen before the step that picks the buffer's format.
        if (!deviceHasHalf) RenderWorld.Current.Recorder!.UnsupportedFormats.Add(RenderTextureFormat.ARGBHalf);

        world.Host.Step();

        Assert.Equal(expected, camera.GetComponent<Rework>()!.Calls[0].source.Format);
    }

    [Fact]
    public void A_disabled_camera_draws_once_on_request_with_its_effects_and_a_replacement_shader()
    {
        using var world = new TestWorld();
        var camera = AddCamera();
        var target = new RenderTexture(32, 32);
        camera.TargetTexture = target;
        camera.Enabled = false;
        var replacement = Shader.Find(Shader.UnlitColorName)!;
        // An ordinary frame skips the disabled camera, so the single request found later can only
        // come from the explicit call.
        world.Host.Step();
        Assert.Empty(RenderWorld.Current.Recorder!.Requests);

        camera.RenderWithShader(replacement);
        // A null shader logs an error and draws nothing, which is why one request remains after
        // two calls.
        camera.RenderWithShader(null!);

        var drawn = Assert.Single(RenderWorld.Current.Recorder!.Requests);
        Assert.Equal((camera, target, replacement), (drawn.Camera, drawn.Target, drawn.Replacement));
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.StartsWith("[Camera.RenderWithShader]"));
    }

    [Fact]
    public void Copies_through_a_material_draw_all_its_passes_in_order_or_the_one_asked_for_with_the_source_and_its_texel_size()
    {
        using var world = new TestWorld();
        var pass = new ShaderPass(null, "void main() {}", BlendMode.Opaque);
        var shader = Shader.Register("Tests/ThreePasses", [pass, pass with { Blend = BlendMode.Additive }, pass], RenderQueues.Geometry, [])!;
        var material = new Material(shader);
        var source = new RenderTexture(200, 100);
        var target = new RenderTexture(50, 25);

        // Without a pass number all three passes run, with 1 only that pass, and with 3 none, as
        // the passes are 0 to 2. The copy without a material records pass -1, so the four calls
        // leave 3 + 1 + 0 + 1 = 5 requests.
        Graphics.Blit(source, target, material);
        Graphics.Blit(source, null, material, 1);
        Graphics.Blit(source, target, material, 3);
        Graphics.Blit(source, target);

        var blits = RenderWorld.Current.Recorder!.Requests;
        Assert.Equal([0, 1, 2, 1, -1], blits.Select(b => b.Pass));
        Assert.Equal([target, target, target, null, target], blits.Select(b => b.Target));
        // Outside a camera's handlers, a null target means the whole screen.
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), blits[3].Rect);
        Assert.Null(blits[4].Material);
        Assert.Same(source, blits[0].Material!.MainTexture);
        // The texel size holds 1/width, 1/height, width and height: 1/200 = 0.005 and 1/100 =
        // 0.01.
        Assert.Equal(new Vector4(0.005f, 0.01f, 200, 100), blits[0].Material!.GetVector(Graphics.TexelSizeProperty));
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message == "[Graphics.Blit] shader 'Tests/ThreePasses' has no pass 3");
    }
}
