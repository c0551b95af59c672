/*
 * Times one frame of the same field of cubes drawn by the engine's render model, by a single
 * raylib instanced draw and by one raylib draw per cube. Setup opens the window, creates a scene
 * object and a mirrored raylib matrix for each cube, and loads the raylib materials. CheckPictures
 * then has to pass before anything is measured. The raylib paths share the mesh, the matrices and
 * the BeginRaw and EndRaw pair, so they differ only in material and draw call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using RL = Raylib_cs;
using Color = Engine.Color;
using Material = Engine.Material;
using Mesh = Engine.Mesh;
using Shader = Engine.Shader;
using Texture2D = Engine.Texture2D;

namespace Render.Bench;

/// <summary>
/// One frame of 5,000 scenery cubes sharing a mesh and an instanced material, drawn through the engine's render model
/// (culling, sorting, one instanced draw), beside the same cubes drawn by raylib's own instanced draw (the baseline) and
/// by one raylib draw per cube. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public unsafe class InstancingBench
{
    /// <summary>
    /// 100 by 50 cubes at a step of 0.4 cover 40 by 20 units, which fits the view: 30 units from
    /// the camera it is about 61 by 35 units.
    /// </summary>
    const int Columns = 100, Rows = 50;
    const float Step = 0.4f, Size = 0.3f;

    EngineRuntime runtime = null!;
    WindowHost host = null!;
    RL.Mesh rawCube;
    /// <summary>
    /// Both have the same colour but not the same shader: the instanced one reads its matrix from a
    /// per-instance attribute, while DrawMesh passes a single matrix as a uniform.
    /// </summary>
    RL.Material instancedMaterial, singleMaterial;
    RL.Shader instancedShader;
    /// <summary>
    /// Built once in Setup, so the raylib benchmarks spend no time on working out matrices.
    /// </summary>
    Matrix4x4[] transforms = null!;
    Camera3D rawCamera;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        runtime = new EngineRuntime(new SteppedClock());
        host = new WindowHost(runtime, new WindowSettings(1280, 720, "instancing bench", Resizable: false));
        if (!host.Open()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -25);
        var cube = Mesh.CreateCube(Size);
        var material = new Material(Shader.UnlitColorName) { Color = new Color(0.3f, 0.6f, 0.25f), EnableInstancing = true };
        transforms = new Matrix4x4[Columns * Rows];
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var p = new Vector3((c - Columns / 2f) * Step, (r - Rows / 2f) * Step, 5);
                var o = new SceneObject("scenery");
                o.Transform.Position = p;
                o.AddComponent<MeshFilter>().Mesh = cube;
                o.AddComponent<MeshRenderer>().SharedMaterial = material;
                // Raylib's right-handed space mirrors z; its matrices are the transposes of ours.
                transforms[r * Columns + c] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z));
            }

        rawCube = Raylib.GenMeshCube(Size, Size, Size);
        instancedShader = Raylib.LoadShaderFromMemory(InstancedStages.DefaultVertex, InstancedStages.DefaultFragment);
        // DrawMeshInstanced binds the per-instance matrices to the location in the MatrixModel
        // slot, so the slot must hold the attribute's location; otherwise the cubes would not get
        // their transforms.
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, InstancedStages.TransformAttribute);
        // The engine material's 0.3, 0.6 and 0.25 as bytes: 76.5, 153 and 63.75. Green looks for
        // this colour, so a change here has to be made there and in the engine material too.
        var colour = new RL.Color(76, 153, 64, 255);
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        singleMaterial = Raylib.LoadMaterialDefault();
        singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        rawCamera = new Camera3D(new Vector3(0, 0, 25), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        host.Step(3);
        CheckPictures();
    }

    /// <summary>All three draw the same cubes: a baseline that draws nothing would make any ratio meaningless.</summary>
    void CheckPictures()
    {
        var path = Path.Combine(Path.GetTempPath(), $"instancing-bench-{Guid.NewGuid():N}.png");
        // The file is read only after another step, which gives the host a frame in which to save
        // it.
        host.SaveScreenshot(path);
        host.Step();
        var model = Texture2D.LoadImage(File.ReadAllBytes(path))!;
        // Deleted before the comparison, so a failed check leaves no picture behind.
        File.Delete(path);
        var lit = Green(model.GetPixels32());
        foreach (var (name, material, instanced) in new[] { ("instanced", instancedMaterial, true), ("one by one", singleMaterial, false) })
        {
            BeginRaw();
            if (instanced) Raylib.DrawMeshInstanced(rawCube, material, transforms, transforms.Length);
            else foreach (var t in transforms) Raylib.DrawMesh(rawCube, material, t);
            Rlgl.DrawRenderBatchActive();
            // Read before EndRaw, because EndDrawing swaps the buffers and the back buffer's
            // content can't be relied on after that.
            var image = Raylib.LoadImageFromScreen();
            var pixels = new Color32[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                // Raylib returns the screen as four bytes a pixel, which is what makes the cast
                // valid. The pixels are copied out because UnloadImage frees that memory.
                var c = ((RL.Color*)image.Data)[i];
                pixels[i] = new Color32(c.R, c.G, c.B, c.A);
            }
            Raylib.UnloadImage(image);
            EndRaw();
            var raw = Green(pixels);
            // The front of a cube is about 6.3 pixels wide, some 39 pixels in area, so 5,000 of
            // them light about 196,000, well over the floor. The counts may differ by a twentieth:
            // 200,000 lit allows 10,000 either way. Only counts are compared, not positions.
            if (lit < 100_000 || Math.Abs(raw - lit) > lit / 20)
                throw new InvalidOperationException($"the pictures differ: the render model lights {lit} pixels, raylib {name} {raw}");
        }
    }

    /// <summary>
    /// Accepts up to 7 levels either side of the cube colour in each channel, which absorbs
    /// rounding. The background of 48, 76, 120 misses by 28, 77 and 56, so it is not counted.
    /// </summary>
    static int Green(Color32[] pixels) => pixels.Count(p => Math.Abs(p.R - 76) < 8 && Math.Abs(p.G - 153) < 8 && Math.Abs(p.B - 64) < 8);

    [Benchmark]
    public void RenderModel() => host.Step();

    [Benchmark(Baseline = true)]
    public void RaylibInstanced()
    {
        BeginRaw();
        Raylib.DrawMeshInstanced(rawCube, instancedMaterial, transforms, transforms.Length);
        EndRaw();
    }

    [Benchmark]
    public void RaylibOneByOne()
    {
        BeginRaw();
        foreach (var t in transforms) Raylib.DrawMesh(rawCube, singleMaterial, t);
        EndRaw();
    }

    /// <summary>
    /// Each call needs a matching EndRaw. CheckPictures relies on the gap between the two to read
    /// the finished picture before it is presented.
    /// </summary>
    void BeginRaw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RL.Color(48, 76, 120, 255));
        Raylib.BeginMode3D(rawCamera);
    }

    static void EndRaw()
    {
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Unloading needs the graphics context, so it comes before the host is disposed.
        Raylib.UnloadShader(instancedShader);
        Raylib.UnloadMesh(rawCube);
        host.Dispose();
    }
}
