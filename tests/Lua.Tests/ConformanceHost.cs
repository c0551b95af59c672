using System.Text.RegularExpressions;
using Engine;
using ScriptBinding;

namespace Lua.Tests;

/// <summary>
/// A fresh engine world and VM with this assembly's classes, a folder loader over the conformance scripts,
/// and the log lines written meanwhile. Runs the cases of conformance.lua one at a time.
/// </summary>
public sealed partial class ConformanceHost : IDisposable
{
    public static readonly string ScriptFolder = Path.Combine(AppContext.BaseDirectory, "Conformance");

    readonly SteppedClock clock = new();
    readonly List<string> logs = new();

    public ConformanceHost()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.MessageLogged += OnLog;
        Runtime = new EngineRuntime(clock);
        Loader = new LuaFileUtils();
        Loader.AddSearchPath(ScriptFolder);
        Lua = new LuaState();
        ScriptBindings.Register(Lua);
        Lua.RoutineDriver = new SceneObject("ScriptHost").AddComponent<RoutineHost>();
        Current = this;
    }

    public static ConformanceHost? Current { get; private set; }

    public EngineRuntime Runtime { get; }

    public LuaState Lua { get; }

    public LuaFileUtils Loader { get; }

    public IReadOnlyList<string> Logs => logs;

    /// <summary>The case names in the order the script declares them.</summary>
    public static IEnumerable<string> CaseNames() =>
        CasePattern().Matches(File.ReadAllText(Path.Combine(ScriptFolder, "conformance.lua"))).Select(m => m.Groups[1].Value);

    public void RunCase(string name)
    {
        Lua.DoFile("conformance");
        using var cases = Lua.GetTable("Cases")!;
        using var run = cases.GetFunction(name) ?? throw new InvalidOperationException($"no case {name}");
        run.Call();
    }

    public void Step(int frames, double seconds)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            Runtime.RunFrame();
        }
    }

    public bool Logged(string text) => logs.Any(l => l.Contains(text, StringComparison.Ordinal));

    void OnLog(string message, string stack, LogType type) => logs.Add(message);

    public void Dispose()
    {
        Lua.Dispose();
        Loader.Dispose();
        EngineLog.MessageLogged -= OnLog;
        if (Current == this) Current = null;
    }

    [GeneratedRegex(@"^case\('(\w+)'", RegexOptions.Multiline)]
    private static partial Regex CasePattern();
}
