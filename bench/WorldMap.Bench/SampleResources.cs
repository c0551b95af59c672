using ContentBuild;
using GameFramework;
using Engine;
using ZORizadizav;

namespace Bench;

/// <summary>
/// A headless engine on a stepped clock whose resource module is up, over the sample's content folders (and single
/// files) built into bundles in a temporary package, as the benchmarks of the world map need it.
/// </summary>
static class SampleResources
{
    /// <param name="parts">Folders, or files, under the content folder.</param>
    public static (EngineRuntime runtime, SteppedClock clock, string folder) Start(string name, params string[] parts)
    {
        EngineLog.WriteToConsole = false;
        var folder = Directory.CreateTempSubdirectory(name + "-bench-").FullName;
        AppFolders.PackageFolder = Path.Combine(folder, "package");
        AppFolders.PersistentFolder = Path.Combine(folder, "persistent");
        Directory.CreateDirectory(AppFolders.PackageDataFolder);
        File.WriteAllText(Path.Combine(AppFolders.PackageDataFolder, "StaticConfig.json"),
            """{ "EnableUpdate": false, "Development": false, "AppVersion": "1.0.0", "ResVersion": "1.0.0.1", "SDKChannelId": 1000 }""");
        var sources = Sources(folder, parts);
        var builder = new ContentBuilder(sources, Path.Combine(AppFolders.PackageFolder, "assetbundles"));
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));
        Directory.Delete(sources, true);

        // The entry component registers the game's component types, which the world map's templates name, at launch;
        // this start goes round it.
        ComponentTypes.RegisterAssembly(typeof(GameMain).Assembly);
        var clock = new SteppedClock();
        var runtime = new EngineRuntime(clock);
        SceneLayers.Define();
        StaticConfig.Load(false);
        var core = Core.Instance;
        core.CoreObject = new SceneObject("GameMain");
        core.StartUpdate(_ => { });
        var ready = false;
        core.StartInitResouceModule(() => ready = true);
        for (var i = 0; i < 300 && !ready; i++) runtime.RunFrame();
        if (!ready) throw new InvalidOperationException("the resource step did not finish");
        return (runtime, clock, folder);
    }

    static string Sources(string folder, string[] parts)
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Shell.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("Shell.slnx");
        var sources = Path.Combine(folder, "sources");
        foreach (var part in parts)
        {
            // The content build's own outputs (the map files) lie under build/built, in the shape of the content tree.
            var tree = Path.Combine(root, "content");
            if (!Path.Exists(Path.Combine(tree, part))) tree = Path.Combine(root, "build", "built");
            var path = Path.Combine(tree, part);
            foreach (var file in File.Exists(path) ? [path] : Directory.GetFiles(path))
            {
                var target = Path.Combine(sources, Path.GetRelativePath(tree, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        return sources;
    }

    public static void Stop(EngineRuntime runtime, string folder)
    {
        runtime.Shutdown();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
