/*
 * Brings up an engine with real resources for a benchmark and removes it again. The constructor
 * points the application's folders at a temporary one, builds bundles there from copied content,
 * then starts the runtime and runs frames until the resource module reports that it is ready.
 * Callers drive further loading with RunUntil and finish with Dispose. The folders and the core
 * are static, so two instances alive at once would share them.
 */
using ContentBuild;
using Engine;
using GameFramework;
using ZORizadizav;

/// <summary>
/// A runtime on a stepped clock with the resource module started over bundles built from parts of the sample's
/// content folder, in a temporary package folder.
/// </summary>
public sealed class SampleContent : IDisposable
{
    public readonly string Folder;
    public readonly SteppedClock Clock = new();
    public readonly EngineRuntime Runtime;

    public SampleContent(params string[] parts)
    {
        EngineLog.WriteToConsole = false;
        Folder = Directory.CreateTempSubdirectory("bench-content-").FullName;
        AppFolders.PackageFolder = Path.Combine(Folder, "package");
        AppFolders.PersistentFolder = Path.Combine(Folder, "persistent");
        Directory.CreateDirectory(AppFolders.PackageDataFolder);
        File.WriteAllText(Path.Combine(AppFolders.PackageDataFolder, "StaticConfig.json"),
            """{ "EnableUpdate": false, "Development": false, "AppVersion": "1.0.0", "ResVersion": "1.0.0.1", "SDKChannelId": 1000 }""");
        var sources = Sources(parts);
        var builder = new ContentBuilder(sources, Path.Combine(AppFolders.PackageFolder, "assetbundles"));
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));
        // The copied sources lie outside Folder, so Dispose would not remove them; once the
        // bundles are built they have served their purpose.
        Directory.Delete(sources, true);

        Runtime = new EngineRuntime(Clock);
        SceneLayers.Define();
        StaticConfig.Load(false);
        var core = Core.Instance;
        core.CoreObject = new SceneObject("GameMain");
        core.StartUpdate(_ => { });
        var ready = false;
        core.StartInitResouceModule(() => ready = true);
        // The callback sets the flag, and frames have to run for the start to progress; the limit
        // of 300 turns a stalled start into an error instead of a hang.
        for (var i = 0; i < 300 && !ready; i++) Runtime.RunFrame();
        if (!ready) throw new InvalidOperationException("the resource step did not finish");
    }

    /// <summary>Frames until the condition holds; an error when it never does.</summary>
    public void RunUntil(Func<bool> done, string what, int frames = 600)
    {
        // The condition is tested before each frame and once more after the last, so one that
        // already holds costs no frame. It is called repeatedly and should have no side effects.
        for (var i = 0; i < frames && !done(); i++) Runtime.RunFrame();
        if (!done()) throw new InvalidOperationException(what);
    }

    static string Sources(string[] parts)
    {
        // Climbs from the program's folder to the one holding the solution file; above the drive's
        // root the parent is null, which ends the search with an exception.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Shell.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("Shell.slnx");
        var sources = Path.Combine(Path.GetTempPath(), "bench-sources-" + Guid.NewGuid().ToString("N"));
        foreach (var part in parts)
            foreach (var file in Directory.GetFiles(Path.Combine(root, "content", part)))
            {
                // Keeps the part's name as a subfolder. Only files directly in the part's folder
                // are copied, not those in folders below it.
                var target = Path.Combine(sources, part, Path.GetFileName(file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        return sources;
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        // A file still in use must not fail a finished run, so the folder is then left behind.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
