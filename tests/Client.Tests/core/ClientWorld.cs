using Engine;
using GameFramework;
using Client.Tests.Resources;

namespace Client.Tests;

/// <summary>
/// A fresh runtime on a stepped clock with its own package and persistent folders, the client's
/// one-per-run state reset, and the log lines it wrote.
/// </summary>
public sealed class ClientWorld : IDisposable
{
    public const string DefaultConfig = """
        { "EnableUpdate": false, "Development": true, "AppVersion": "1.0.08", "ResVersion": "1.0.0.1", "SDKChannelId": 1000 }
        """;

    /// <summary>The package's language list: English only, with no font of its own.</summary>
    public const string DefaultLocalization = "English;;flag_en;10;English\n";
    public const string DefaultFontSizes = "English;20;24\n";

    /// <summary>The preference that says the opening movie has played.</summary>
    public const string OpeningMovieKey = "playedOpeningMovie";

    /// <summary>Frames a launch on the minimal content takes to reach the scripts: the update screen shows for two, and the resource step reads its index over frames.</summary>
    public const int LaunchFrames = 8;

    public readonly SteppedClock Clock = new();
    public readonly EngineRuntime Runtime;
    public readonly HeadlessHost Host;
    public readonly List<(LogType type, string message)> Logs = new();
    public readonly string Folder;
    readonly bool ownsFolder;
    bool shutDown;

    /// <summary>The shipped event table of the analytics, as the package carries it.</summary>
    public static readonly string SampleLogEvent = File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "data", "LogEvent.txt"));

    /// <param name="folder">A folder of an earlier world, to run again on its persistent data.</param>
    /// <param name="logEvent">The package's analytics event table: null ships the sample one, empty ships none.</param>
    /// <param name="content">Content sources shipped in the package; the launch needs at least an index.</param>
    /// <param name="images">Image sources shipped with them.</param>
    /// <param name="firstRun">A fresh folder that has not seen the opening movie yet, so the launch plays it; otherwise it has.</param>
    public ClientWorld(string? staticConfig = DefaultConfig, bool development = true, string? folder = null, string? logEvent = null,
        IReadOnlyDictionary<string, string>? content = null, IReadOnlyDictionary<string, byte[]>? images = null, bool firstRun = false)
    {
        EngineLog.WriteToConsole = false;
        ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("client-test-").FullName;
        AppFolders.PersistentFolder = Path.Combine(Folder, "persistent");
        AppFolders.PackageFolder = Path.Combine(Folder, "package");
        Directory.CreateDirectory(AppFolders.PackageDataFolder);
        var configPath = Path.Combine(AppFolders.PackageDataFolder, "StaticConfig.json");
        if (staticConfig != null) File.WriteAllText(configPath, staticConfig);
        else File.Delete(configPath);
        if (folder == null)
        {
            PackageText("Localization.txt", DefaultLocalization);
            PackageText("LocalizeFontSize.txt", DefaultFontSizes);
            PackageText("StaticLanguageText.txt", SampleStaticLanguageText);
            ShipUpdateScreen(AppFolders.PackageFolder);
            ShippedContent.Ship(content ?? ShippedContent.WithLanguage, images);
        }
        var logEventPath = Path.Combine(AppFolders.PackageDataFolder, "LogEvent.txt");
        logEvent ??= SampleLogEvent;
        if (logEvent.Length > 0) File.WriteAllText(logEventPath, logEvent);
        else File.Delete(logEventPath);

        Application.IsDevelopmentBuild = development;
        SceneLayers.Define();
        ProcessState.ResetAll();
        if (folder == null && !firstRun) Preferences.SetInt(OpeningMovieKey, 1);

        EngineLog.MessageLogged += OnLog;
        Runtime = new EngineRuntime(Clock);
        Host = new HeadlessHost(Runtime);
    }

    /// <summary>The sample's built-in texts, which the update screen reads.</summary>
    public static readonly string SampleStaticLanguageText = File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "data", "StaticLanguageText.txt"));

    const string ScreenFont = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>The update screen's files as the package ships them beside its bundles; the font is linked, not copied.</summary>
    public static void ShipUpdateScreen(string packageFolder)
    {
        var target = Path.Combine(packageFolder, "startup");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryRoot(), "content", "startup")))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
        var font = Path.Combine(target, "wqy-microhei.ttf");
        if (!File.Exists(font)) File.CreateSymbolicLink(font, ScreenFont);
    }

    public string LogFilePath => GameBaseConfig.LocalLogPathName;

    /// <summary>Writes (or, for null, removes) a built-in text of the package.</summary>
    public void PackageText(string fileName, string? text)
    {
        var path = Path.Combine(AppFolders.PackageDataFolder, fileName);
        if (text != null) File.WriteAllText(path, text);
        else File.Delete(path);
    }

    /// <summary>Runs one frame after moving the clock by dt seconds.</summary>
    public void Frame(double dt = 1.0 / 60.0)
    {
        Clock.Advance(dt);
        Runtime.RunFrame();
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Shell.slnx not found above " + AppContext.BaseDirectory);
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add((type, message));
    }

    public List<string> Messages()
    {
        lock (Logs) return Logs.Select(l => l.message).ToList();
    }

    public List<string> Errors()
    {
        lock (Logs) return Logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message).ToList();
    }

    static readonly string[] UILayers =
        ["Layer_Hide", "Layer_HUD", "Layer_GameBg", "Layer_Game", "Layer_Tips", "Layer_Guide", "Layer_Effect", "Layer_Top", "Layer_Topest"];

    /// <summary>The start scene's nodes (the update screen as the package ships it), all but the one named; the entry component last, as the start scene has it.</summary>
    public GameMain? BuildStartScene(string? omit = null, bool withGameMain = true)
    {
        SceneObject? Node(string name, SceneObject? parent = null)
        {
            if (name == omit) return null;
            var o = new SceneObject(name);
            if (parent != null) o.Transform.SetParent(parent.Transform, false);
            return o;
        }
        var canvas = Node("UICanvas");
        if (canvas != null)
            foreach (var layer in UILayers)
                if (Node(layer, canvas) is { } node && layer == "Layer_HUD" && omit != "UIHotFix") UIHotfix.PlaceScreen(node.Transform);
        Node("KGUICamera");
        Node("EventSystem");
        return withGameMain ? new SceneObject("GameMain").AddComponent<GameMain>() : null;
    }

    /// <summary>Ends the run as the host does: quit notices, every object destroyed, the log file closed.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        Runtime.Shutdown();
    }

    /// <summary>Shuts the run down and reads the finished log file.</summary>
    public string[] ReadLogFile()
    {
        Shutdown();
        return File.ReadAllLines(LogFilePath);
    }

    public void Dispose()
    {
        Shutdown();
        AssetBundle.UnloadAllAssetBundles(true);
        EngineLog.MessageLogged -= OnLog;
        Application.IsDevelopmentBuild = true;
        ProcessState.ResetAll();
        if (ownsFolder)
            try { Directory.Delete(Folder, true); }
            catch (IOException) { }
    }
}
