using System.Collections;
using System.Text;
using ContentBuild;
using Engine;

namespace ContentBuild.Tests;

/// <summary>
/// A fresh runtime on a stepped clock with a package and a persistent folder of its own, a component to run
/// routines on, and the log lines written. Every bundle is closed when it ends.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    public readonly SteppedClock Clock = new();
    public readonly EngineRuntime Runtime;
    public readonly string Folder = Directory.CreateTempSubdirectory("content-test-").FullName;
    public readonly List<(LogType type, string message)> Logs = new();
    readonly SceneObject host;

    public ShellWorld()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.MessageLogged += OnLog;
        AppFolders.PackageFolder = Path.Combine(Folder, "package");
        AppFolders.PersistentFolder = Path.Combine(Folder, "persistent");
        Runtime = new EngineRuntime(Clock);
        host = new SceneObject("RoutineHost");
        host.AddComponent<RoutineHost>();
    }

    public string ShippedBundles => Path.Combine(AppFolders.PackageFolder, "assetbundles");
    public string PersistentBundles => Path.Combine(AppFolders.PersistentFolder, "hotres", "assetbundles");

    public IEnumerable<string> Errors => Logs.Where(l => l.type == LogType.Error).Select(l => l.message);

    void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add((type, message));
    }

    public void Frame()
    {
        Clock.Advance(1.0 / 60.0);
        Runtime.RunFrame();
    }

    /// <summary>Runs the routine over frames until it ends; false when it is still running after the limit.</summary>
    public bool RunRoutine(IEnumerator routine, int maxFrames = 20)
    {
        var r = host.GetComponent<RoutineHost>()!.StartRoutine(routine);
        for (var i = 0; i < maxFrames && r.IsRunning; i++) Frame();
        return !r.IsRunning;
    }

    /// <summary>Writes a source file under the given root, creating its folders.</summary>
    public static void Source(string root, string path, string text) => Source(root, path, Encoding.UTF8.GetBytes(text));

    public static void Source(string root, string path, byte[] bytes)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>The index bundle, holding exactly the given "filelist.txt" text, in the shipped bundle folder.</summary>
    public void ShipIndex(string text)
    {
        var writer = new BundleWriter(ContentBuilder.IndexBundleName);
        writer.AddAsset(ContentBuilder.IndexName, AssetKinds.Text, Encoding.UTF8.GetBytes(text));
        Directory.CreateDirectory(ShippedBundles);
        writer.WriteTo(Path.Combine(ShippedBundles, ContentBuilder.IndexBundleName));
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        EngineLog.MessageLogged -= OnLog;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    sealed class RoutineHost : Component;
}
