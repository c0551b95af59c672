using System.Numerics;
using Bench;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using MarchSystem;
using Raylib_cs;
using RL = Raylib_cs;
using Material = Engine.Material;

namespace Render.Bench;

/// <summary>
/// One frame of the sample world map panning over its start view while 50, 200 or 1,000 armies march there: culling,
/// wrappers, the model budget, the march tick and drawing, all through the window; beside it the same map and pan
/// with no march, so that the marches' own cost is the difference. The baseline draws the soldier meshes at the poses
/// the map had drawn (one instanced draw per material) and the same route lines as flat strips straight through
/// raylib, with no map behind them: it is set against that difference.
/// Each frame's time is kept and its true p50 and p99 printed, with the most soldier models the budget had loaded;
/// a measured iteration lasts four seconds, so that even the slowest case has some hundred frames for its p99.
/// Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[IterationTime(4000)]
public unsafe class MarchFrameBench
{
    static readonly Vector2 Centre = new(570, 570);

    [Params(50, 200, 1000)]
    public int Marches;

    string folder = null!;
    EngineRuntime runtime = null!;
    SteppedClock clock = null!;
    WindowHost host = null!;
    Camera camera = null!;
    MarchRenderSystem marchViews = null!;
    int marches, frame, mostModels;
    CallTimes mapFrames = null!, rawFrames = null!;
    // Per material of the soldiers' parts, their transforms for one instanced draw of the cube.
    readonly List<(RL.Material material, Matrix4x4[] transforms)> soldiers = new();
    readonly List<Vector3[]> lines = new();
    RL.Mesh cube;
    RL.Shader instancedShader;
    int parts;
    Camera3D rawCamera;

    [GlobalSetup(Targets = [nameof(WorldMap), nameof(RawRaylib)])]
    public void Setup() => Start(Marches);

    [GlobalSetup(Target = nameof(MapAlone))]
    public void SetupMapAlone() => Start(0);

    void Start(int count)
    {
        marches = count;
        (runtime, clock, folder) = SampleResources.Start("march", "worldmap", "field", "common", "shaders", "bigmap", "fonts/DejaVuSans.ttf");
        clock.FrameStep = 1.0 / 30;
        host = new WindowHost(runtime, new WindowSettings(1280, 720, "march bench", Resizable: false));
        if (!host.Open()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");

        camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
        Look(0);
        BigMapConst.CullingDistFar = 80;
        var system = BigMapSystem.Get();
        new SceneObject("BigMap").AddComponent<BigMapSystemLaunch>();
        for (var i = 0; i < 300 && !system.IsBaseDataInit(); i++) host.Step();
        if (!system.IsBaseDataInit()) throw new InvalidOperationException("the map did not load");
        marchViews = system.GetRenderManager().GetMarchRenderSystem();
        TableDataCache.AddModelInfo(1, TableDataCache.ModelType_Character, "march_infantry_red.prefab", "", "", "", 1, 1, 0, "0.8|1.6|0.8");
        TableDataCache.SetModelAnimNames(1, "run", "idle", "", "", "", "", "run", "", "", "idle");
        var line = TableDataCache.AddResName("march_line.prefab");
        var registry = system.GetEntityManager();
        var random = new Random(11);
        for (uint m = 1; m <= marches; m++)
        {
            registry.CreateArmyEntity(5, m);
            registry.AddArmyModelRow(m, 1, 6 + random.Next(7));
            registry.SetMarchStartTime(m, Time.RealTimeSinceStartup);
            var p = Centre + new Vector2(random.Next(-50, 50), random.Next(-50, 50));
            for (var n = 0; n <= 3; n++)
            {
                var next = p + new Vector2(random.Next(-12, 13), random.Next(-12, 13));
                registry.AddMarchLineNode(m, p.X, p.Y, n < 3, 0, 0);
                // Hours a segment: no march ends during the run.
                if (n < 3) registry.AddMarchSection(m, p.X, p.Y, next.X, next.Y, 3600);
                p = next;
            }
            registry.GetArmyEntityByMarchId(m)!.InitAfterDataSet();
            registry.CreateMarchLineEntity(6, m, line);
        }
        for (var i = 0; i < 90; i++) MapFrame();
        if (marches > 0) CapturePoses();
        (mapFrames, rawFrames) = (new CallTimes(), new CallTimes());
    }

    /// <summary>The demo's view: 42 units from the ground point, pitched 55 degrees, heading 45, panned a little each frame.</summary>
    void Look(int step)
    {
        var target = new Vector3(Centre.X + 20 * MathF.Sin(step * 0.02f), 10, Centre.Y + 20 * MathF.Cos(step * 0.013f));
        camera.Transform.EulerAngles = new Vector3(55, 45, 0);
        camera.Transform.Position = target - camera.Transform.Forward * 42;
    }

    /// <summary>The soldier cubes and route lines the map draws now, handed to raylib as they stand.</summary>
    void CapturePoses()
    {
        cube = Raylib.GenMeshCube(1, 1, 1);
        instancedShader = Raylib.LoadShaderFromMemory(InstancedStages.DefaultVertex, InstancedStages.DefaultFragment);
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, InstancedStages.TransformAttribute);
        var byMaterial = new Dictionary<Material, List<Matrix4x4>>();
        // Raylib's right-handed space mirrors z; its matrices are the transposes of ours.
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        foreach (var renderer in SceneObject.FindByName("Root_Army")!.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.SharedMaterial is not { } m) continue;
            if (!byMaterial.TryGetValue(m, out var list)) byMaterial[m] = list = new List<Matrix4x4>();
            list.Add(Matrix4x4.Transpose(mirror * renderer.Transform.LocalToWorld * mirror));
            parts++;
        }
        foreach (var (m, list) in byMaterial)
        {
            var raw = Raylib.LoadMaterialDefault();
            raw.Shader = instancedShader;
            var c = m.Color;
            raw.Maps[(int)MaterialMapIndex.Albedo].Color = new RL.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
            soldiers.Add((raw, list.ToArray()));
        }
        foreach (var l in SceneObject.FindByName("Root_MarchLine")!.GetComponentsInChildren<LineRenderer>())
            lines.Add(Enumerable.Range(0, l.PositionCount).Select(i => l.GetPosition(i) * new Vector3(1, 1, -1)).ToArray());
        var eye = camera.Transform.Position * new Vector3(1, 1, -1);
        rawCamera = new Camera3D(eye, eye + camera.Transform.Forward * new Vector3(1, 1, -1), Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        if (parts == 0 || lines.Count == 0) throw new InvalidOperationException($"nothing drawn to copy: {parts} soldier parts, {lines.Count} lines");
    }

    void MapFrame()
    {
        Look(frame++);
        host.Step();
        mostModels = Math.Max(mostModels, marchViews.BudgetedModelCount());
    }

    void TimedMapFrame()
    {
        mapFrames.Start();
        MapFrame();
        mapFrames.Stop();
    }

    [Benchmark]
    public void WorldMap() => TimedMapFrame();

    [Benchmark]
    public void MapAlone() => TimedMapFrame();

    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        rawFrames.Start();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RL.Color(140, 179, 217, 255));
        Raylib.BeginMode3D(rawCamera);
        foreach (var (material, transforms) in soldiers) Raylib.DrawMeshInstanced(cube, material, transforms, transforms.Length);
        // Each segment a flat strip as wide as the map's line.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 217, 77, 255);
        foreach (var points in lines)
            for (var i = 1; i < points.Length; i++)
            {
                var (a, b) = (points[i - 1], points[i]);
                var d = b - a;
                var side = Vector3.Normalize(new Vector3(-d.Z, 0, d.X)) * 0.4f;
                Rlgl.Vertex3f(a.X - side.X, a.Y, a.Z - side.Z);
                Rlgl.Vertex3f(a.X + side.X, a.Y, a.Z + side.Z);
                Rlgl.Vertex3f(b.X + side.X, b.Y, b.Z + side.Z);
                Rlgl.Vertex3f(b.X - side.X, b.Y, b.Z - side.Z);
            }
        Rlgl.End();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        rawFrames.Stop();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (what, times) in new[] { ("map frames", mapFrames), ("raw frames", rawFrames) })
            if (times.Count > 0) Console.WriteLine(times.Report($"{marches} marches, {what}"));
        Console.WriteLine($"// {marches} marches: at most {mostModels} soldier models loaded (budget {GameQuality.BigMapMarchModelMaxNum}); raw draws {parts} soldier parts, {lines.Count} lines");
        host.Dispose();
        SampleResources.Stop(runtime, folder);
    }
}
