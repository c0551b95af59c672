/*
 * Measures what pinned HUD elements cost per frame, in a world that Setup builds from nothing.
 * Setup writes settings and scripts to a temporary folder, bundles them, starts the game, binds
 * the pins and then checks both frame cases before timing starts. Those two cases go through
 * Frame, which advances the clock and then runs the engine, while CameraMapping runs no frame at
 * all. The check and the benchmarks share the camera, the pins and the nudge direction, so the
 * check must leave the camera where it found it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using Engine.UI;
using GameFramework;
using ScriptFramework;

namespace Client.Bench;

/// <summary>
/// 500 HUD elements pinned over 500 scene objects in the game started the real way (UI camera, canvas root, panel
/// manager): one engine frame with nothing moving (<see cref="AtRest"/>, where no element may map its point), and one
/// with the camera moving (<see cref="CameraMoving"/>, where every element maps its point and moves), beside
/// mapping the same 500 points with the camera alone (<see cref="CameraMapping"/>, the baseline).
/// </summary>
[MemoryDiagnoser]
public class PinnedUIBench
{
    const int Count = 500;
    static readonly string[] UILayers =
        ["Layer_Hide", "Layer_HUD", "Layer_GameBg", "Layer_Game", "Layer_Tips", "Layer_Guide", "Layer_Effect", "Layer_Top", "Layer_Topest"];

    readonly SteppedClock clock = new();
    readonly Vector3[] points = new Vector3[Count];
    readonly UIBindSceneObjectScale[] pins = new UIBindSceneObjectScale[Count];
    EngineRuntime runtime = null!;
    Camera camera = null!;
    string folder = null!;
    /// <summary>
    /// Takes each mapped point so that the mapping's result is used; CameraMapping returns the last
    /// one.
    /// </summary>
    Vector3 sink;
    /// <summary>
    /// True while the camera stands 0.01 to the side; an even number of CameraMoving calls brings
    /// it back.
    /// </summary>
    bool nudged;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        Application.IsDevelopmentBuild = false;
        (Screen.Width, Screen.Height) = (1280, 720);
        folder = Directory.CreateTempSubdirectory("pinned-bench-").FullName;
        AppFolders.PackageFolder = Path.Combine(folder, "package");
        AppFolders.PersistentFolder = Path.Combine(folder, "persistent");
        Directory.CreateDirectory(AppFolders.PackageDataFolder);
        File.WriteAllText(Path.Combine(AppFolders.PackageDataFolder, "StaticConfig.json"), """{ "EnableUpdate": false, "Development": false }""");
        var sources = Path.Combine(folder, "sources");
        Write(sources, "shaders/Start.shadervariants", """{ "variants": [] }""");
        Write(sources, "lua/Main.lua", "function Main() end\n");
        Write(sources, "lua/Logic/Game.lua", "Game = {}\nfunction Game.OnInitOK() end\n");
        Write(sources, "lua/Logic/Network.lua", "Network = {}\n");
        var builder = new ContentBuilder(sources, Path.Combine(AppFolders.PackageFolder, "assetbundles"));
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));

        runtime = new EngineRuntime(clock);
        camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 20, -40);
        camera.Transform.EulerAngles = new Vector3(30, 0, 0);
        var ui = new SceneObject("KGUICamera").AddComponent<Camera>();
        ui.Orthographic = true;
        ui.Depth = 10;
        ui.CullingMask = 0;
        var root = new SceneObject("UICanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = ui;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        foreach (var name in UILayers)
        {
            var layer = RectTransform.Ensure(new SceneObject(name));
            layer.SetParent(root.Transform, false);
            (layer.AnchorMin, layer.AnchorMax, layer.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        }
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("GameMain").AddComponent<GameMain>();
        // Start-up is spread over frames, so they run until the game reports itself running; 120
        // frames at 1/60 s allow two seconds of clock time.
        for (var i = 0; i < 120 && !GameManager.IsGameRunning(); i++) Frame();
        var hud = GameManager.IsGameRunning() ? Core.Instance.PanelMgr?.GUILayerHUD : null;
        if (hud == null) throw new InvalidOperationException("the game did not start");

        // The fixed seed repeats the same layout in each run: whole numbers, x from -60 to 59 and
        // z from -10 to 79, since Next leaves out its upper bound.
        var random = new Random(7);
        for (var i = 0; i < Count; i++)
        {
            var thing = new SceneObject("Thing" + i);
            // The position is kept in points as well, so CameraMapping maps the places where the
            // things stand.
            thing.Transform.Position = points[i] = new Vector3(random.Next(-60, 60), 0, random.Next(-10, 80));
            var tag = new SceneObject("Tag" + i);
            RectTransform.Ensure(tag).SetParent(hud, false);
            ((RectTransform)tag.Transform).SizeDelta = new Vector2(60, 20);
            tag.AddComponent<Image>();
            pins[i] = tag.AddComponent<UIBindSceneObjectScale>();
            pins[i].BindGameObject(thing, false, 0, 2, 0);
        }
        // Lets the new pins reach their places first, because the check reads a placed position
        // and expects stillness from then on.
        for (var i = 0; i < 10; i++) Frame();
        CheckNothingMappedAtRest();
    }

    /// <summary>An element moved by hand stays where it was put through frames in which nothing moved.</summary>
    void CheckNothingMappedAtRest()
    {
        var moved = (RectTransform)pins[0].Transform;
        var placed = moved.AnchoredPosition;
        // Far from any real place, so leaving the element alone and placing it again are easy to
        // tell apart.
        moved.AnchoredPosition = new Vector2(-9999, -9999);
        AtRest();
        AtRest();
        if (moved.AnchoredPosition != new Vector2(-9999, -9999)) throw new InvalidOperationException("an element was placed again while nothing moved");
        // Two calls, one each way: x goes from 0 to 0.01 and back, so the element should return to
        // within one unit of its first place, and the benchmarks start with the camera unmoved.
        CameraMoving();
        CameraMoving();
        if (Vector2.Distance(moved.AnchoredPosition, placed) > 1f) throw new InvalidOperationException("the camera's move did not place the element again");
    }

    static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        // WriteAllText creates no folders, so the parent must exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    void Frame()
    {
        clock.Advance(1.0 / 60.0);
        runtime.RunFrame();
    }

    [Benchmark]
    public void AtRest() => Frame();

    /// <summary>The camera steps a hundredth of a unit to one side and back, one step per frame.</summary>
    [Benchmark]
    public void CameraMoving()
    {
        nudged = !nudged;
        camera.Transform.Position += new Vector3(nudged ? 0.01f : -0.01f, 0, 0);
        Frame();
    }

    [Benchmark(Baseline = true)]
    public Vector3 CameraMapping()
    {
        for (var i = 0; i < Count; i++) sink = camera.WorldToScreenPoint(points[i]);
        return sink;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine stops before its bundles are unloaded, and the folder goes last; an
        // IOException there only leaves temporary files behind.
        runtime.Shutdown();
        AssetBundle.UnloadAllAssetBundles(true);
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
