using System.Text.Json.Nodes;
using ContentBuild;
using Engine;

namespace Client.Tests;

/// <summary>
/// A launched game on the sample's own scripts, panels, shaders, scenes, effects, sounds, movie overlay, world-map
/// templates and battle materials: the repository's "lua", "ui", "common", "shaders", "scenes", "demo", "field", "fx", "audio", "moive",
/// "worldmap", "battle" and "dungeon" content and the language fonts, with the test worlds' least shipped content and the sample's
/// built-in texts, built into the package as a release ships them.
/// </summary>
public static class SamplePanels
{
    /// <param name="extra">Content sources shipped beside the sample's (path under the content folder, text).</param>
    /// <param name="firstRun">Launches as on a fresh installation, which plays the opening movie.</param>
    public static ClientWorld Launch(IReadOnlyDictionary<string, string>? extra = null, bool firstRun = false)
    {
        var world = new ClientWorld(firstRun: firstRun);
        Prepare(world, extra);
        if (!ScriptContent.RunUntilStarted(world)) throw new InvalidOperationException("the sample game did not start");
        return world;
    }

    /// <summary>Ships the sample into the world's package and loads the application's own start scene on a 1280 x 720 screen; the launch runs with its frames.</summary>
    /// <param name="files">Binary content sources shipped beside the sample's (path under the content folder, bytes).</param>
    public static void Prepare(ClientWorld world, IReadOnlyDictionary<string, string>? extra = null, IReadOnlyDictionary<string, byte[]>? files = null)
    {
        // A window of an earlier test may have left its own size.
        (Screen.Width, Screen.Height) = (1280, 720);
        Ship(extra, files);
        App.StartScene.Register(world.Runtime.Scenes);
        if (!world.Runtime.Scenes.LoadScene(App.StartScene.Name)) throw new InvalidOperationException("the start scene did not load");
    }

    /// <summary>Rebuilds the package's bundles from the sample folders and the minimal content.</summary>
    public static void Ship(IReadOnlyDictionary<string, string>? extra = null, IReadOnlyDictionary<string, byte[]>? files = null)
    {
        var sources = Path.Combine(AppFolders.PackageFolder, "..", "sample-sources");
        File.Copy(Path.Combine(ClientWorld.RepositoryRoot(), "content", "data", "StaticLanguageText.txt"), Path.Combine(AppFolders.PackageDataFolder, "StaticLanguageText.txt"), true);
        ShipPanelBackgrounds();
        foreach (var folder in new[] { "lua", "ui", "common", "shaders", "scenes", "demo", "field", "fx", "audio", "moive", "worldmap", "battle", "dungeon" }) Copy(Path.Combine(ClientWorld.RepositoryRoot(), "content", folder), Path.Combine(sources, folder));
        foreach (var (path, text) in Resources.ShippedContent.WithLanguage.Concat(extra ?? new Dictionary<string, string>()))
        {
            var full = Path.Combine(sources, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        foreach (var (path, system) in SampleGame.Fonts)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(sources, path))!);
            File.Copy(system, Path.Combine(sources, path), true);
        }
        foreach (var (path, bytes) in files ?? new Dictionary<string, byte[]>())
        {
            var full = Path.Combine(sources, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        var builder = new ContentBuilder(sources, Path.Combine(AppFolders.PackageFolder, "assetbundles"));
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));
        Directory.Delete(sources, true);
    }

    /// <summary>The sample's panel backgrounds join the world's start-up configuration, when it has one.</summary>
    static void ShipPanelBackgrounds()
    {
        var path = Path.Combine(AppFolders.PackageDataFolder, "StaticConfig.json");
        if (!File.Exists(path)) return;
        var config = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var sample = JsonNode.Parse(File.ReadAllText(Path.Combine(ClientWorld.RepositoryRoot(), "content", "data", "StaticConfig.json")))!;
        config["PanelBackgrounds"] = sample["PanelBackgrounds"]!.DeepClone();
        File.WriteAllText(path, config.ToJsonString());
    }

    static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
