using System.Numerics;
using Engine;
using GameFramework;
using Lua;

namespace Client.Tests.Input.Camera;

/// <summary>
/// A 1280 x 720 screen over level ground on the "Ground" layer (200 units square), seen by the main camera from
/// (0, 20, -20) at 45 degrees with a field of view of 60, so the screen's centre looks at the origin from 20 * sqrt 2
/// away; the strategy camera controller on it. Frames are 1/60 s; time scale and clock steps are the test's own.
/// </summary>
public sealed class CameraWorld : ScriptedFixture, IDisposable
{
    public const int Width = 1280, Height = 720;
    public static readonly Vector2 Centre = new(Width / 2f, Height / 2f);
    public static readonly Vector3 Start = new(0, 20, -20);
    public static readonly float LookDistance = 20f * MathF.Sqrt(2f);

    public readonly ClientWorld World = new();
    public readonly Engine.Camera Camera;
    public readonly SLGCameraControl Control;

    public CameraWorld(bool mobile = false)
    {
        (Screen.Width, Screen.Height) = (Width, Height);
        Application.IsMobilePlatform = mobile;
        Camera = new SceneObject("Main Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Engine.Camera>();
        Camera.Transform.Position = Start;
        Camera.Transform.EulerAngles = new Vector3(45, 0, 0);
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer(ConstDefine.Layer_Ground) }.AddComponent<BoxCollider>();
        ground.Size = new Vector3(200, 0, 200);
        Control = Camera.SceneObject.AddComponent<SLGCameraControl>();
        Control.SetDefaultLookAtDistance(LookDistance);
    }

    public HeadlessHost Host => World.Host;

    public Transform CameraTransform => Camera.Transform;

    /// <summary>One frame: the updates, then the controller's late update.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>An input handler on the camera object, started by the frame this runs; set its fields in the callback.</summary>
    public T Handler<T>(Action<T>? configure = null) where T : CameraBasedInputHandler, new()
    {
        var handler = Camera.SceneObject.AddComponent<T>();
        configure?.Invoke(handler);
        Host.Step();
        return handler;
    }

    /// <summary>A script counter: the function adds one to the global of that name.</summary>
    public LuaFunction Counter(string name) => Function($"{name} = ({name} or 0) + 1");

    public int Count(string name) => Lua.GetGlobal<int>(name);

    /// <summary>The texts a script collected in a global list.</summary>
    public List<string> Strings(string list) =>
        ((string)Lua.DoString($"return table.concat({list}, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The pointer held or not at a point for some frames.</summary>
    public void Pointer(Vector2 at, bool down, int frames = 1)
    {
        Host.SetPointer(at, down);
        Host.Step(frames);
    }

    /// <summary>A drag of the mouse from one point to another over some frames, then held there until the glide is over and let go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Pointer(from, true, 2);
        for (var i = 1; i <= frames; i++) Pointer(Vector2.Lerp(from, to, (float)i / frames), true);
        Pointer(to, false, 2);
    }

    public List<string> Errors() => World.Errors();

    public List<string> Warnings()
    {
        lock (World.Logs) return World.Logs.Where(l => l.type == LogType.Warning).Select(l => l.message).ToList();
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    public static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {RotationMath.ToEuler(expected)}, found {RotationMath.ToEuler(actual)}");

    public void Dispose()
    {
        World.Dispose();
        DisposeLua();
        Application.IsMobilePlatform = false;
    }
}
