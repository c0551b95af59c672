using System.Runtime.InteropServices;
using Engine;

namespace App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to quit: a script that does not return is stopped, the host loop ends
/// after its frame and runs the whole quit sequence (the scripts' quit notice, the network unload, the database, the
/// last log lines), and the run exits with 128 + the signal's number. A second signal ends the process at once, and
/// so does the first when the main thread has not come back to its quit sequence within <see cref="AnswerTime"/>.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>Long enough for any frame; LuaJIT's compiled loops are the one thing the stop cannot reach.</summary>
    static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    static readonly TimeSpan LogPass = TimeSpan.FromMilliseconds(500);

    readonly PosixSignalRegistration[] registrations;
    readonly ManualResetEventSlim answered = new();
    int received;

    public QuitSignals()
    {
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];
        Application.Quitting += answered.Set;
    }

    /// <summary>128 + the number of the first signal received (the shell's convention for a run a signal ended); null without one.</summary>
    public int? ExitCode => received == 0 ? null : 128 + received;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var (name, number) = context.Signal == PosixSignal.SIGTERM ? ("SIGTERM", 15) : ("SIGINT", 2);
        if (Interlocked.CompareExchange(ref received, number, 0) == 0)
        {
            Console.Error.WriteLine($"vantor: {name}: quitting (a second signal ends the process at once)");
            Application.Interrupt();
            new Thread(AwaitQuitSequence) { IsBackground = true, Name = "quit signal" }.Start();
            return;
        }
        Environment.Exit(128 + number);
    }

    void AwaitQuitSequence()
    {
        if (answered.Wait(AnswerTime)) return;
        EngineLog.Error($"[QuitSignals] the main thread did not come back within {AnswerTime.TotalSeconds} s of the quit request: the process ends without its quit sequence");
        // The log writer's own thread passes every 200 ms: one pass puts the line in the game's log file too.
        Thread.Sleep(LogPass);
        Environment.Exit(ExitCode!.Value);
    }

    public void Dispose()
    {
        Application.Quitting -= answered.Set;
        foreach (var r in registrations) r.Dispose();
    }
}
