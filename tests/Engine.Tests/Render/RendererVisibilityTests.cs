/*
 * Checks that a renderer's object is told when it comes into or goes out of view. VisibilityLog
 * sits beside the renderer and collects the notices in order, while the test turns a camera,
 * changes a culling mask and disables the renderer between frames.
 */
using System.Numerics;

namespace Engine.Tests.Render;

/// <summary>Records the visibility notices of the renderer on its object.</summary>
public sealed class VisibilityLog : Component, IVisibilityHandler
{
    public readonly List<string> Heard = new();
    public void OnBecameVisible() => Heard.Add("visible");
    public void OnBecameInvisible() => Heard.Add("invisible");
}

public class RendererVisibilityTests
{
    [Fact]
    public void A_renderer_s_object_hears_when_a_camera_turns_to_it_away_and_back_and_when_it_stops_drawing()
    {
        using var world = new TestWorld();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var other = new SceneObject("Other").AddComponent<Camera>();
        // An empty mask draws no layers, so at first the other camera cannot keep the box visible.
        other.CullingMask = 0;
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 0, 10);
        box.AddComponent<MeshFilter>().Mesh = Mesh.Builtin(PrimitiveType.Cube);
        var renderer = box.AddComponent<MeshRenderer>();
        var log = box.AddComponent<VisibilityLog>();

        world.Frame();
        Assert.True(renderer.IsVisible);
        camera.Transform.Rotation = RotationMath.Euler(0, 180, 0);
        world.Frame();
        // A second frame in the same state adds no notice, since just changes are reported.
        world.Frame();
        // The other camera looks at it but does not draw its layer.
        other.CullingMask = 1 << 5;
        world.Frame();
        camera.Transform.Rotation = Quaternion.Identity;
        world.Frame();
        // Disabling the renderer counts as going out of view, although the camera still faces the
        // box.
        renderer.Enabled = false;
        world.Frame();

        Assert.Equal(["visible", "invisible", "visible", "invisible"], log.Heard);
    }
}
