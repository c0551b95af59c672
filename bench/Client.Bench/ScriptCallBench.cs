using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;

namespace Client.Bench;

/// <summary>
/// The script host started the real way (entry component, registry, enciphered script bundles), then: a named script
/// function called with two arguments through the gateway, a million times per operation set; and one whole engine
/// frame with the update beat running every frame and 1,000 listeners on each of the update and late-update beats.
/// </summary>
[MemoryDiagnoser]
public class ScriptCallBench
{
    const int Calls = 1_000_000, Listeners = 1_000;

    const string Game = """
        Game = { sum = 0 }
        function Game.OnInitOK() end
        function Game.Add(a, b) Game.sum = Game.sum + a + b end
        function Game.Listen(n)
          local total = 0
          for i = 1, n do
            UpdateBeat:Add(function(dt) total = total + dt end)
            LateUpdateBeat:Add(function() total = total + 1 end)
          end
        end
        """;

    readonly SteppedClock clock = new();
    EngineRuntime runtime = null!;
    string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        Application.IsDevelopmentBuild = false;
        folder = Directory.CreateTempSubdirectory("script-bench-").FullName;
        AppFolders.PackageFolder = Path.Combine(folder, "package");
        AppFolders.PersistentFolder = Path.Combine(folder, "persistent");
        Directory.CreateDirectory(AppFolders.PackageDataFolder);
        File.WriteAllText(Path.Combine(AppFolders.PackageDataFolder, "StaticConfig.json"), """{ "EnableUpdate": false, "Development": false }""");
        var sources = Path.Combine(folder, "sources");
        Write(sources, "shaders/Start.shadervariants", """{ "variants": [] }""");
        Write(sources, "lua/Main.lua", "function Main() end\n");
        Write(sources, "lua/Logic/Game.lua", Game);
        Write(sources, "lua/Logic/Network.lua", "Network = {}\n");
        var builder = new ContentBuilder(sources, Path.Combine(AppFolders.PackageFolder, "assetbundles"));
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));

        runtime = new EngineRuntime(clock);
        foreach (var name in new[] { "UICanvas", "KGUICamera", "EventSystem" }) new SceneObject(name);
        new SceneObject("GameMain").AddComponent<GameMain>();
        for (var i = 0; i < 120 && Core.Instance.LuaMgr?.GetFunc("Game.Add") == null; i++) Frame();
        if (Core.Instance.LuaMgr?.GetFunc("Game.Add") == null) throw new InvalidOperationException("the scripts did not start");
        ScriptInterface.Call("Game.Listen", Listeners);
        Core.Instance.LuaMgr!.SetLuaUpdateInterval(0);
    }

    static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    void Frame()
    {
        clock.Advance(1.0 / 60.0);
        runtime.RunFrame();
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void CallWithTwoArguments()
    {
        for (var i = 0; i < Calls; i++) ScriptInterface.Call("Game.Add", i, 0.5);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void LazyCallWithTwoArguments()
    {
        for (var i = 0; i < Calls; i++) ScriptInterface.LazyCall("Game.Add", i, 0.5);
    }

    /// <summary>One engine frame: the registry's tick, the timers, the three beats with their 2,000 listeners.</summary>
    [Benchmark]
    public void FrameWithThousandListeners() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Shutdown();
        AssetBundle.UnloadAllAssetBundles(true);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
