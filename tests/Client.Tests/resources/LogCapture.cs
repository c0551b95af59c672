/*
 * Subscribes to the engine log on construction and stores each line with its severity until
 * disposal, which unsubscribes and deletes the scratch folder.
 */
using Engine;

namespace Client.Tests.Resources;

/// <summary>Collects the engine log lines written while it lives, and a scratch folder removed with it.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogType type, string message)> Lines = new();
    public readonly string Folder = Directory.CreateTempSubdirectory("formats-test-").FullName;

    public LogCapture()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.MessageLogged += OnLog;
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (Lines) Lines.Add((type, message));
    }

    /// <summary>
    /// Evaluated anew at each enumeration, so lines logged later are included.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.type == LogType.Error).Select(l => l.message);

    public IEnumerable<string> Warnings => Lines.Where(l => l.type == LogType.Warning).Select(l => l.message);

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLog;
        // A folder that cannot be removed because of an I/O error must not fail the test that used
        // it.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
