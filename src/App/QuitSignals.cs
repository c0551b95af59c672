using System.Runtime.InteropServices;
using Engine;

namespace App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to quit: the host loop ends after its frame and runs the whole quit
/// sequence (the scripts' quit notice, the network unload, the database, the last log lines). A second signal
/// ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    int received;

    public QuitSignals() =>
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var name = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
        if (Interlocked.Increment(ref received) == 1)
        {
            Console.Error.WriteLine($"vantor: {name}: quitting (a second signal ends the process at once)");
            Application.Quit();
            return;
        }
        // The shell's convention for a process ended by a signal.
        Environment.Exit(128 + (context.Signal == PosixSignal.SIGTERM ? 15 : 2));
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
