/*
 * Gives a test an engine runtime, a real 320 by 240 window and a list of logged messages, with
 * helpers that fill the scene. The constructor starts the runtime on a clock the test can set and
 * opens the window; the test adds its objects, then Shoot steps the host and hands back the last
 * frame as a texture. Dispose has to run, because the log handler hangs on a static event and the
 * pictures lie in a temporary folder.
 */
using System.Numerics;
using Engine.Desktop;

namespace Engine.Desktop.Tests;

/// <summary>A fresh runtime on a stepped clock with a small window; Shoot draws frames and returns the last picture.</summary>
public sealed class WindowWorld : IDisposable
{
    public const int Width = 320, Height = 240;

    public readonly SteppedClock Clock = new();
    public readonly EngineRuntime Runtime;
    public readonly WindowHost Host;
    public readonly List<(LogType type, string message)> Logs = new();
    readonly string folder = Directory.CreateTempSubdirectory("window-test-").FullName;

    public WindowWorld(string title = "test")
    {
        EngineLog.WriteToConsole = false;
        // Subscribed before the runtime and the window are made, so messages from their start-up
        // are kept too.
        EngineLog.MessageLogged += OnLog;
        Runtime = new EngineRuntime(Clock);
        Host = new WindowHost(Runtime, new WindowSettings(Width, Height, title, Resizable: false));
        Assert.True(Host.Open(), "the window opens (the tests run under xvfb-run)");
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add((type, message));
    }

    /// <summary>Runs frames and returns the picture of the last one, read back through the engine's PNG reader.</summary>
    public Texture2D Shoot(int frames = 2)
    {
        var path = Path.Combine(folder, "shot.png");
        Host.Step(frames - 1);
        // The request has to come before the final step, as that step draws the frame and the file
        // is read right after it. With the default of 2, one frame runs first.
        Host.SaveScreenshot(path);
        Host.Step();
        var picture = Texture2D.LoadImage(File.ReadAllBytes(path), "shot");
        Assert.NotNull(picture);
        Assert.Equal((Width, Height), (picture!.Width, picture.Height));
        return picture;
    }

    public static Camera AddCamera(Vector3 position, Color background, int mask = Layers.Everything, float depth = 0)
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.BackgroundColor = background;
        camera.CullingMask = mask;
        camera.Depth = depth;
        return camera;
    }

    public static MeshRenderer AddQuad(Vector3 position, float size, Material material, int layer = 0)
    {
        var o = new SceneObject("Quad") { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = Mesh.CreateQuad(size);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A UI element of the type under the parent, placed by its anchored position and sized.</summary>
    public static T AddUI<T>(Engine.UI.RectTransform parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(name);
        var rt = Engine.UI.RectTransform.Ensure(o);
        rt.SetParent(parent, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o.AddComponent<T>();
    }

    public static Texture2D Solid(int width, int height, Color32 colour) =>
        new(width, height, Enumerable.Repeat(colour, width * height).ToArray());

    public void Dispose()
    {
        // The host closes while the handler is still attached, so messages logged on the way down
        // reach Logs.
        Host.Dispose();
        EngineLog.MessageLogged -= OnLog;
        // A folder that fails to delete with an IOException is left behind rather than failing the
        // test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
