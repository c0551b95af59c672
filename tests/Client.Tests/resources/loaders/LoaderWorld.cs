using System.Text;
using System.Text.Json;
using ContentBuild;
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

/// <summary>
/// A client world with content made in the test: bundles of small text assets, the index and the manifest, in the
/// shipped or the persistent bundle folder. The loader pool starts empty; every bundle opened is counted.
/// </summary>
public sealed class LoaderWorld : IDisposable
{
    public readonly ClientWorld World = new();
    readonly List<string> index = new();
    readonly List<ManifestBundleRecord> manifest = new();
    public readonly List<string> BundleOpens = new();

    public LoaderWorld()
    {
        ResModule.LoaderDisposeTime = 5f;
        ResModule.CheckResDisposeInterval = 5f;
        ResModule.LogLevel = eLogLevel.Debug;
        AssetBundleLoader.s_NewAssetBundleLoaderEvent = BundleOpens.Add;
    }

    public static string ShippedBundles => Path.Combine(AppFolders.PackageFolder, "assetbundles");
    public static string PersistentBundles => Path.Combine(AppFolders.PersistentFolder, "hotres", "assetbundles");

    public ResModule Module => ResModule.Instance;
    public ResLoaderMgr Pool => ResLoaderMgr.Instance;

    public List<string> Errors() => World.Errors();
    public List<string> Messages() => World.Messages();

    /// <summary>A bundle of text assets "{bundle}/{file}" holding the file's own name, listed in the index and manifest.</summary>
    public BundleWriter Bundle(string name, string[] files, string[]? depends = null, bool persistent = false)
    {
        var writer = new BundleWriter(name + BundleDocument.FileExtension);
        foreach (var f in files)
        {
            writer.AddAsset($"{name}/{f}", AssetKinds.Text, Encoding.UTF8.GetBytes(f));
            index.Add($"{name}/{f}|{name}{BundleDocument.FileExtension}");
        }
        manifest.Add(new ManifestBundleRecord
        {
            Name = name + BundleDocument.FileExtension,
            Direct = (depends ?? []).Select(d => d + BundleDocument.FileExtension).ToList(),
            All = (depends ?? []).Select(d => d + BundleDocument.FileExtension).ToList(),
        });
        Write(writer.ToBytes(), name + BundleDocument.FileExtension, persistent);
        return writer;
    }

    public static void Write(byte[] bytes, string fileName, bool persistent = false)
    {
        var folder = persistent ? PersistentBundles : ShippedBundles;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, fileName), bytes);
    }

    /// <summary>Adds an index line of its own, for names whose bundle the test writes itself.</summary>
    public void Index(string line) => index.Add(line);

    /// <summary>Writes the index and manifest and starts the module; true once its start-up called back.</summary>
    public bool Start()
    {
        var list = new BundleWriter(ContentBuilder.IndexBundleName);
        list.AddAsset(ContentBuilder.IndexName, AssetKinds.Text, Encoding.UTF8.GetBytes(string.Join("\n", index) + "\n"));
        Write(list.ToBytes(), ContentBuilder.IndexBundleName);
        var deps = new BundleWriter(ContentBuilder.ManifestBundleName);
        deps.AddAsset(ManifestDocument.AssetName, AssetKinds.Manifest, JsonSerializer.SerializeToUtf8Bytes(new ManifestDocument { Bundles = manifest }));
        Write(deps.ToBytes(), ContentBuilder.ManifestBundleName);
        var started = false;
        Module.Init(eResSourceType.AssetBundle, null, () => started = true);
        Frames(5);
        return started;
    }

    public void Frame(double dt = 1.0 / 60.0)
    {
        World.Clock.Advance(dt);
        World.Runtime.RunFrame();
    }

    public void Frames(int n, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>Runs frames of the given length until the game time has moved by the seconds asked.</summary>
    public void Seconds(double seconds, double dt = 0.25)
    {
        var until = Time.GameTime + seconds - 1e-6;
        while (Time.GameTime < until) Frame(dt);
    }

    /// <summary>Frames until the condition holds; false when it still does not after the limit.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 60)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Frame();
        return condition();
    }

    public static string BundlePath(string name, bool persistent = false) =>
        Path.Combine(persistent ? PersistentBundles : ShippedBundles, name + BundleDocument.FileExtension).Replace('\\', '/');

    public int OpensOf(string bundle) => BundleOpens.Count(p => Path.GetFileName(p) == bundle + BundleDocument.FileExtension);

    public void Dispose() => World.Dispose();
}
