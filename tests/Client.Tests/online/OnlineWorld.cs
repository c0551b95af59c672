using System.Diagnostics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Online;

/// <summary>
/// A runtime on a stepped clock with a scratch persistent folder, the log lines written meanwhile and a free disk
/// space the test sets. The network answers on its own threads: <see cref="FramesUntil"/> runs frames until it has.
/// </summary>
public sealed class OnlineWorld : IDisposable
{
    public readonly SteppedClock Clock = new();
    public readonly EngineRuntime Runtime;
    public readonly LogCapture Log = new();
    public readonly int MainThread = Environment.CurrentManagedThreadId;

    /// <summary>What the device reports free, in megabytes.</summary>
    public Func<long> FreeMegabytes = () => 100_000;

    public OnlineWorld()
    {
        AppFolders.PersistentFolder = Path.Combine(Log.Folder, "persistent");
        Runtime = new EngineRuntime(Clock);
        DiskSpace.FreeMegabytesQuery = () => FreeMegabytes();
    }

    public string Folder => Log.Folder;

    public List<string> Errors() => Log.Errors.ToList();

    public List<string> Lines()
    {
        lock (Log.Lines) return Log.Lines.Select(l => l.message).ToList();
    }

    /// <summary>One frame after moving the clock; real and game time move alike.</summary>
    public void Frame(double dt = 1.0 / 60.0)
    {
        Clock.Advance(dt);
        Runtime.RunFrame();
    }

    /// <summary>Frames, each moving the clock by <paramref name="dt"/>, until the condition holds; a test that waits too long fails.</summary>
    public void FramesUntil(Func<bool> condition, double dt = 0, int maxFrames = int.MaxValue)
    {
        var wall = Stopwatch.StartNew();
        var spin = new SpinWait();
        for (var frames = 0; !condition(); frames++)
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(20) || frames >= maxFrames)
                throw new TimeoutException($"still waiting after {frames} frames: {string.Join(" | ", Lines().TakeLast(5))}");
            Frame(dt);
            if (!condition()) spin.SpinOnce();
        }
    }

    public void Dispose()
    {
        DiskSpace.FreeMegabytesQuery = DiskSpace.QueryPersistentStorage;
        Log.Dispose();
    }
}
