using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.Input.Home;

/// <summary>
/// A 1280 x 720 home city over level ground: the town (camera at (0, 40, -60) looking north at 45 degrees, bounds
/// 200 x 60 x 200 round (0, 40, -40)) and the harbour (camera at (100, 30, -50) facing east at 40 degrees, bounds 100 x
/// 40 x 100 round (100, 30, 0)), both cameras tagged main. The rotation centre marker stands at (0, 0, 10); the
/// castle's sphere is centred on (0, 20, 0) with radius 15 on an object placed elsewhere. The handler drags in
/// screen pixels. Frames are 1/60 s.
/// </summary>
public sealed class HomeWorld : ScriptedFixture, IDisposable
{
    public const int Width = 1280, Height = 720;
    public static readonly Vector2 Centre = new(Width / 2f, Height / 2f);
    public static readonly Vector3 TownPos = new(0, 40, -60), HarbourPos = new(100, 30, -50);
    public static readonly Quaternion TownRot = RotationMath.Euler(45, 0, 0), HarbourRot = RotationMath.Euler(40, 90, 0);

    public readonly ClientWorld World = new();
    public readonly Engine.Camera Town, Harbour;
    public readonly BoxCollider TownRange, HarbourRange;
    public readonly Transform Centre3D;
    public readonly SphereCollider Castle;
    public HomeInputHandler Input = null!;

    public HomeWorld(bool mobile = false, bool withPath = false)
    {
        (Screen.Width, Screen.Height) = (Width, Height);
        Application.IsMobilePlatform = mobile;
        Town = AreaCamera("TownCamera", TownPos, TownRot);
        Harbour = AreaCamera("HarbourCamera", HarbourPos, HarbourRot);
        TownRange = Range("TownRange", new Vector3(0, 40, -40), new Vector3(200, 60, 200));
        HarbourRange = Range("HarbourRange", new Vector3(100, 30, 0), new Vector3(100, 40, 100));
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer(ConstDefine.Layer_Ground) }.AddComponent<BoxCollider>();
        ground.Size = new Vector3(400, 0, 400);
        Centre3D = new SceneObject("RotateCenter").Transform;
        Centre3D.Position = new Vector3(0, 0, 10);
        var castle = new SceneObject("Castle");
        castle.Transform.Position = new Vector3(300, 0, 300);
        Castle = castle.AddComponent<SphereCollider>();
        (Castle.Center, Castle.Radius) = (new Vector3(0, 20, 0), 15f);
        if (withPath) new SceneObject("CamPath").Transform.Position = new Vector3(0, 80, -100);
    }

    static Engine.Camera AreaCamera(string name, Vector3 position, Quaternion rotation)
    {
        var camera = new SceneObject(name) { Tag = Engine.Camera.MainCameraTag }.AddComponent<Engine.Camera>();
        camera.Transform.SetPositionAndRotation(position, rotation);
        return camera;
    }

    static BoxCollider Range(string name, Vector3 centre, Vector3 size)
    {
        var box = new SceneObject(name).AddComponent<BoxCollider>();
        box.Transform.Position = centre;
        box.Size = size;
        box.Enabled = false;
        return box;
    }

    public HeadlessHost Host => World.Host;

    public SLGCameraControl Control => SLGCameraControl.Current!;

    public HomeInputHandler.SubSceneInfo[] Areas() =>
    [
        new() { mName = "Town", mCamera = Town, mMoveRange = TownRange },
        new() { mName = "Harbour", mCamera = Harbour, mMoveRange = HarbourRange },
    ];

    /// <summary>The handler on its own object, configured as the scene would and started by one frame.</summary>
    public HomeInputHandler Start(Action<HomeInputHandler>? configure = null)
    {
        Input = new SceneObject("HomeInput").AddComponent<HomeInputHandler>();
        Input.mDragMode = InputBase.eDragMode.Screen;
        Input.mSubScenes = Areas();
        Input.RotateCenter = Centre3D;
        Input.mCastleSphere = Castle;
        Input.mCastleTooNearBackOffset = new Vector3(0, 10, -30);
        configure?.Invoke(Input);
        Host.Step();
        return Input;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>One frame after moving the clock by the given seconds.</summary>
    public void Frame(double seconds)
    {
        World.Clock.Advance(seconds);
        World.Runtime.RunFrame();
    }

    /// <summary>One phone frame with the touches given.</summary>
    public void Touches(params Touch[] touches)
    {
        foreach (var t in touches) Engine.Input.AddTouch(t);
        Host.Step();
    }

    public static Touch Finger(int id, Vector2 at, Vector2 delta, TouchPhase phase) => new(id, at, delta, phase);

    /// <summary>A finger put down at the centre, moved far enough to start a drag, then moved by the delta in one frame, and held.</summary>
    public void OneFingerDrag(Vector2 delta)
    {
        var at = Centre;
        Touches(Finger(0, at, Vector2.Zero, TouchPhase.Began));
        at += new Vector2(0, 40);
        Touches(Finger(0, at, new Vector2(0, 40), TouchPhase.Moved));
        Touches(Finger(0, at + delta, delta, TouchPhase.Moved));
    }

    public int Count(string name) => Lua.GetGlobal<int>(name);

    public List<string> Errors() => World.Errors();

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
