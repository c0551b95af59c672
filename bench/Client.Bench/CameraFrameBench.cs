using System.Numerics;
using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using GameFramework;
using Lua;

namespace Client.Bench;

/// <summary>
/// One headless frame of the camera demo's scene, built from its own content, with script listeners for the view,
/// the glide's cells and its end. <see cref="DragFrame"/> steps through a drag back and forth and the inertia glide
/// after it, again and again: the input, the handler's pan, the view check and the controller's late update. The
/// same scene with nothing moving is the baseline.
/// </summary>
[MemoryDiagnoser]
public class CameraFrameBench
{
    const int DragFrames = 40, GlideFrames = 50;
    static readonly Vector2 Left = new(400, 300), Right = new(880, 300);

    SteppedClock clock = null!;
    EngineRuntime runtime = null!;
    HeadlessHost host = null!;
    LuaState lua = null!;
    string folder = null!;
    int frame;

    [GlobalSetup]
    public void SetUp()
    {
        EngineLog.WriteToConsole = false;
        folder = Directory.CreateTempSubdirectory("camera-bench-").FullName;
        var sources = Path.Combine(folder, "sources");
        var content = Path.Combine(RepositoryRoot(), "content");
        foreach (var part in new[] { "demo", "shaders" }) Copy(Path.Combine(content, part), Path.Combine(sources, part));
        Directory.CreateDirectory(Path.Combine(sources, "scenes"));
        File.Copy(Path.Combine(content, "scenes", "DemoCamera.vantor"), Path.Combine(sources, "scenes", "DemoCamera.vantor"));
        var output = Path.Combine(folder, "assetbundles");
        var builder = new ContentBuilder(sources, output);
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));

        clock = new SteppedClock();
        runtime = new EngineRuntime(clock);
        host = new HeadlessHost(runtime);
        (Screen.Width, Screen.Height) = (1280, 720);
        SceneLayers.Define();
        ComponentTypes.RegisterAssembly(typeof(BigMapInputHandler).Assembly);
        foreach (var bundle in Directory.GetFiles(output, "*" + ContentBuilder.BundleExtension)) AssetBundle.LoadFromFile(bundle);
        if (!runtime.Scenes.LoadScene("DemoCamera")) throw new InvalidOperationException("the demo scene did not load");
        host.Step(2);

        lua = new LuaState();
        Client.ScriptBindings.Register(lua);
        var handler = SceneObject.FindByName("Main Camera")!.GetComponent<BigMapInputHandler>()!;
        handler.RegisterOnViewPosChangedEvent(Function("viewX, viewZ = ..."));
        handler.RegisterDraggingEvent(Function("cellX, cellZ = ..."));
        handler.RegisterDragEndEvent(Function("endX, endZ = ..."));
        host.Step(30);
        // A whole round first, so every path of the frame has run once.
        for (var i = 0; i < DragFrames + GlideFrames; i++) DragFrame();
        if (lua.GetGlobal<object>("cellX") == null || lua.GetGlobal<object>("endX") == null)
            throw new InvalidOperationException("the drag did not pan the camera: no cell or glide end reached the scripts");
    }

    LuaFunction Function(string body) => (LuaFunction)lua.DoString($"return function(...) {body} end")[0]!;

    [GlobalCleanup]
    public void CleanUp()
    {
        runtime.Shutdown();
        lua.Dispose();
        AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(folder, true);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => host.Step();

    /// <summary>Pressed on the left, dragged to the right and back, let go, then the glide runs out.</summary>
    [Benchmark]
    public void DragFrame()
    {
        var f = frame++ % (DragFrames + GlideFrames);
        if (f < DragFrames)
        {
            var t = f < DragFrames / 2 ? f / (DragFrames / 2f) : 2f - f / (DragFrames / 2f);
            host.SetPointer(Vector2.Lerp(Left, Right, t), true);
        }
        else host.SetPointer(Left, false);
        host.Step();
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Shell.slnx not found above " + AppContext.BaseDirectory);
    }
}
