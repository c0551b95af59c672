/*
 * Checks which cameras draw in a frame as they are enabled, disabled and moved between displays.
 * Drawn reads the cameras from the recorder's requests, which here hold only the latest step, so
 * each Step is followed by its own check.
 */
namespace Engine.Tests.Render;

/// <summary>A scene with a camera per area, switched on and off and aimed at a display as the player moves between them.</summary>
public class CameraSwitchTests
{
    static Camera AreaCamera(string name)
    {
        var camera = new SceneObject(name) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.TargetDisplay = 1;
        return camera;
    }

    static List<Camera?> Drawn() =>
        RenderWorld.Current.Recorder!.Requests.Where(r => r.Kind == RenderRequestKind.Camera).Select(r => r.Camera).ToList();

    [Fact]
    public void Only_enabled_cameras_on_the_one_display_draw_and_the_main_camera_follows_the_switch()
    {
        using var world = new TestWorld();
        var town = AreaCamera("Town");
        var harbour = AreaCamera("Harbour");
        var minimap = new SceneObject("Minimap").AddComponent<Camera>();
        minimap.TargetDisplay = 3;
        // A camera with a target texture draws whatever its display, so the minimap on display 3
        // appears in each frame.
        minimap.TargetTexture = new RenderTexture(16, 16);
        world.Host.Step();
        Assert.Equal([minimap], Drawn());

        town.TargetDisplay = 0;
        harbour.Enabled = false;
        world.Host.Step();
        Assert.Equal([minimap, town], Drawn());
        // Both area cameras carry the main tag, so only their enabled state decides which one Main
        // returns.
        Assert.Same(town, Camera.Main);

        town.Enabled = false;
        harbour.Enabled = true;
        harbour.TargetDisplay = 0;
        world.Host.Step();
        Assert.Equal([minimap, harbour], Drawn());
        Assert.Same(harbour, Camera.Main);
    }
}
