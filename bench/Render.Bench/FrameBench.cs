/*
 * Times one frame of the same picture drawn two ways: through the engine's scene objects and
 * window host, and by direct raylib calls. Setup opens the window, then builds the engine scene
 * and the raylib resources from the same constants and position arrays. Before any timing starts,
 * it has PictureCheck compare the two results. RenderModel then only steps the host, while
 * StraightRaylib wraps DrawStraight in a raylib frame of its own.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bench;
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
/// One frame of 10,000 sprites sharing a texture and 2,000 cubes sharing a mesh, drawn through the engine's render
/// model (culling, sorting, the scene's transforms) beside the same picture drawn straight through raylib.
/// Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public unsafe class FrameBench
{
    /// <summary>
    /// The sprites span 20 by 20 units at z 0 and the cubes 20 by 16 at CubeDepth, behind the
    /// sprites as the camera sees them.
    /// </summary>
    const int SpriteColumns = 100, SpriteRows = 100, CubeColumns = 50, CubeRows = 40;
    const float SpriteStep = 0.2f, SpriteSize = 0.15f, CubeStep = 0.4f, CubeSize = 0.3f, CubeDepth = 5f;

    EngineRuntime runtime = null!;
    WindowHost host = null!;
    RL.Texture2D rawTexture;
    RL.Mesh rawCube;
    RL.Material rawMaterial;
    /// <summary>
    /// Held in the engine's coordinates; DrawStraight negates z as it draws.
    /// </summary>
    Vector3[] spritePositions = null!, cubePositions = null!;
    Camera3D rawCamera;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        runtime = new EngineRuntime(new SteppedClock());
        host = new WindowHost(runtime, new WindowSettings(1280, 720, "render bench", Resizable: false));
        if (!host.Open()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -25);
        var texture = new Texture2D(32, 32, Enumerable.Repeat(new Color32(240, 200, 40, 255), 32 * 32).ToArray());
        // 32 / 0.15 is about 213 texture pixels to a unit, so the 32-pixel sprite comes out 0.15
        // units wide, like the raylib quads.
        var sprite = Sprite.Create(texture, 32 / SpriteSize)!;
        var cube = Mesh.CreateCube(CubeSize);
        var cubeMaterial = new Material(Shader.UnlitTextureName) { MainTexture = texture, Color = new Color(0.3f, 0.6f, 1f) };

        spritePositions = Grid(SpriteColumns, SpriteRows, SpriteStep, 0);
        cubePositions = Grid(CubeColumns, CubeRows, CubeStep, CubeDepth);
        foreach (var p in spritePositions)
        {
            var s = new SceneObject("sprite").AddComponent<SpriteRenderer>();
            s.Transform.Position = p;
            s.Sprite = sprite;
        }
        foreach (var p in cubePositions)
        {
            var o = new SceneObject("cube");
            o.Transform.Position = p;
            o.AddComponent<MeshFilter>().Mesh = cube;
            o.AddComponent<MeshRenderer>().SharedMaterial = cubeMaterial;
        }

        // The same scene for raylib alone, in its right-handed space (z mirrored).
        var image = Raylib.GenImageColor(32, 32, new RL.Color(240, 200, 40, 255));
        rawTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        rawCube = Raylib.GenMeshCube(CubeSize, CubeSize, CubeSize);
        rawMaterial = Raylib.LoadMaterialDefault();
        rawMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = rawTexture;
        // The engine material's 0.3, 0.6 and 1 as bytes: 76.5 (cut to 76), 153 and 255.
        rawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RL.Color(76, 153, 255, 255);
        // The engine camera's place with z mirrored. At distance 25 and 60 degrees, half the view
        // height is 25 * tan 30, about 14.4 units, so the sprite rows from -10 to 9.8 fit.
        rawCamera = new Camera3D(new Vector3(0, 0, 25), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        host.Step(3);
        // The same sprites and cubes; here the two rasterise them identically, a few edge pixels of slack aside.
        PictureCheck.Same(nameof(FrameBench), DrawStraight, host, new RL.Color(48, 76, 120, 255), minLit: 150_000, maxDiffering: 1_000);
    }

    /// <summary>
    /// Points are stored row by row. With 100 columns and a step of 0.2, x runs from -10 to 9.8,
    /// half a step off centre; the 2f keeps an odd count from being halved as an integer.
    /// </summary>
    static Vector3[] Grid(int columns, int rows, float step, float z)
    {
        var points = new Vector3[columns * rows];
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
            points[r * columns + c] = new Vector3((c - columns / 2f) * step, (r - rows / 2f) * step, z);
        return points;
    }

    [Benchmark(Baseline = true)]
    public void StraightRaylib()
    {
        Raylib.BeginDrawing();
        DrawStraight();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Leaves BeginDrawing and EndDrawing to the caller, so that Setup's picture check can use the
    /// very code the baseline times.
    /// </summary>
    void DrawStraight()
    {
        // Setup hands this same colour to PictureCheck, so the two have to change together.
        Raylib.ClearBackground(new RL.Color(48, 76, 120, 255));
        Raylib.BeginMode3D(rawCamera);
        foreach (var p in cubePositions)
            Raylib.DrawMesh(rawCube, rawMaterial, Raymath.MatrixTranslate(p.X, p.Y, -p.Z));
        // The cubes have written their depth by now; the sprites are still tested against it but
        // write none themselves.
        Rlgl.DisableDepthMask();
        var h = SpriteSize / 2;
        foreach (var p in spritePositions)
        {
            Rlgl.SetTexture(rawTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // The corners run counter-clockwise as seen from the camera at positive z, so
            // back-face culling keeps the quad.
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - h, p.Y - h, -p.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + h, p.Y - h, -p.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + h, p.Y + h, -p.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - h, p.Y + h, -p.Z);
            Rlgl.End();
        }
        // Rlgl queues the quads and draws them under the state in force at the flush, so this must
        // come before depth writes are turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    [Benchmark]
    public void RenderModel() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Raylib frees these through the graphics context, so they go before the host is disposed.
        Raylib.UnloadTexture(rawTexture);
        Raylib.UnloadMesh(rawCube);
        host.Dispose();
    }
}
