using Engine;
using Engine.Desktop;

namespace Client.Tests;

/// <summary>
/// A launched game whose package ships the sample's shaders and its "Field" scene, on a screen of the given size,
/// with the quality level saved beforehand; <see cref="LoadField"/> opens the scene through the resource facade.
/// </summary>
public sealed class FieldWorld : IDisposable
{
    public readonly ClientWorld World;
    public WindowHost? Window { get; }

    /// <param name="leaveOut">Content files (by path under the sources) the package does not ship.</param>
    public FieldWorld(int width, int height, GameQuality.CustomQualityLevel level, bool window = false, params string[] leaveOut)
    {
        var sources = Sources();
        foreach (var path in leaveOut) sources.Remove(path);
        World = new ClientWorld(content: sources, images: Images());
        Preferences.SetInt("CustomQualityLevel", (int)level);
        if (window)
        {
            Window = new WindowHost(World.Runtime, new WindowSettings(width, height, "field", Resizable: false));
            Assert.True(Window.Open(), "the window opens (the tests run under xvfb-run)");
        }
        (Screen.Width, Screen.Height) = (width, height);
        World.BuildStartScene();
        if (!ScriptContent.RunUntilStarted(World)) throw new InvalidOperationException("the game did not start");
    }

    static readonly string Content = Path.Combine(ClientWorld.RepositoryRoot(), "content");

    /// <summary>The repository's shaders and scenes with the folders their assets live in, by path under the content folder.</summary>
    static IEnumerable<string> Shipped() =>
        new[] { "shaders", "scenes", "field", "demo", "battle" }.SelectMany(folder => Directory.EnumerateFiles(Path.Combine(Content, folder)))
            .Select(file => Path.GetRelativePath(Content, file).Replace('\\', '/'));

    /// <summary>The test scripts with the shipped texts.</summary>
    static Dictionary<string, string> Sources()
    {
        var sources = ScriptContent.Sources();
        foreach (var path in Shipped().Where(p => !p.EndsWith(".png", StringComparison.Ordinal))) sources[path] = File.ReadAllText(Path.Combine(Content, path));
        return sources;
    }

    static IReadOnlyDictionary<string, byte[]> Images() =>
        Shipped().Where(p => p.EndsWith(".png", StringComparison.Ordinal)).ToDictionary(p => p, p => File.ReadAllBytes(Path.Combine(Content, p)));

    public void Step(int frames = 1)
    {
        if (Window != null) Window.Step(frames);
        else World.Host.Step(frames);
    }

    /// <summary>Loads "Field" as the game does and runs until it is open.</summary>
    public void LoadField()
    {
        var loaded = false;
        Core.Instance.ResMgr!.AsyncLoadScene("Field.vantor", () => loaded = true);
        for (var i = 0; i < 60 && !loaded; i++) Step();
        Assert.True(loaded, "Field loaded");
        Step();
    }

    public Texture2D Shoot(string name)
    {
        var path = Path.Combine(World.Folder, name + ".png");
        Window!.SaveScreenshot(path);
        Window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path))!;
    }

    public void Dispose()
    {
        Window?.Dispose();
        World.Dispose();
    }
}
