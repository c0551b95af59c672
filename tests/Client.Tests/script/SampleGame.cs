using Client.Tests.WorldMap.Core;
using ContentBuild;
using Engine;

namespace Client.Tests;

/// <summary>
/// The sample game as ./run.sh ships it: every content folder, the built-in texts of "content/data" (both languages with
/// their fonts), the language fonts and the generated world map joining the sources as the build step makes them; only
/// the start-up configuration stays the test worlds' own.
/// </summary>
public static class SampleGame
{
    /// <summary>The language fonts as the build step puts them beside the sources: path under the content folder, system file.</summary>
    public static readonly (string path, string system)[] Fonts =
    [
        ("fonts/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        ("fonts/wqy-microhei.ttf", "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"),
    ];

    static readonly string[] BuiltInTexts = ["Localization.txt", "LocalizeFontSize.txt", "StaticLanguageText.txt", "LogEvent.txt", "buildversion.txt"];

    /// <summary>Builds the package into the world's folders and loads the application's start scene on a 1280 x 720 screen.</summary>
    public static void Prepare(ClientWorld world)
    {
        (Screen.Width, Screen.Height) = (1280, 720);
        var content = Path.Combine(ClientWorld.RepositoryRoot(), "content");
        foreach (var name in BuiltInTexts) File.Copy(Path.Combine(content, "data", name), Path.Combine(AppFolders.PackageDataFolder, name), true);
        var built = Path.Combine(world.Folder, "built");
        foreach (var (path, system) in Fonts) Write(Path.Combine(built, path), File.ReadAllBytes(system));
        foreach (var (path, bytes) in SampleMapFiles.Files) Write(Path.Combine(built, path), bytes);
        var builder = new ContentBuilder(content, Path.Combine(AppFolders.PackageFolder, "assetbundles"), built);
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));
        App.StartScene.Register(world.Runtime.Scenes);
        if (!world.Runtime.Scenes.LoadScene(App.StartScene.Name)) throw new InvalidOperationException("the start scene did not load");
    }

    static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
