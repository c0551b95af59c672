
namespace Engine.Tests;

/// <summary>A fresh runtime on a stepped clock with its own persistent folder, and the log lines it wrote.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly SteppedClock Clock = new();
    public readonly EngineRuntime Runtime;
    public readonly HeadlessHost Host;
    public readonly List<(LogType type, string message)> Logs = new();
    public readonly string Folder = Directory.CreateTempSubdirectory("engine-test-").FullName;

    public TestWorld()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.MessageLogged += OnLog;
        AppFolders.PersistentFolder = Path.Combine(Folder, "persistent");
        AppFolders.PackageFolder = Path.Combine(Folder, "package");
        ProcessState.ResetAll();
        Runtime = new EngineRuntime(Clock);
        Host = new HeadlessHost(Runtime);
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add((type, message));
    }

    /// <summary>Runs one frame after moving the clock by dt seconds.</summary>
    public void Frame(double dt = 1.0 / 60.0)
    {
        Clock.Advance(dt);
        Runtime.RunFrame();
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLog;
        ProcessState.ResetAll();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>Writes each life-cycle call it gets, labelled with its object's name, into the shared journal.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = new();

    void Note(string what) => Journal.Add($"{SceneObject.Name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
