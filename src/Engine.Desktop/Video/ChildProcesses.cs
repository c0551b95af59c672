using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// The decoder programs this process runs. Each is started without a shell, its arguments passed one by one, and
/// ended by killing and reaping it; what still runs when the process exits is killed then, so none outlives the game.
/// </summary>
internal static class ChildProcesses
{
    static readonly HashSet<Process> Running = new();
    static bool hooked;

    /// <summary>Starts the program with its output piped to us; standard input is closed at once, its error text kept.</summary>
    public static Process Start(string program, IEnumerable<string> arguments, DataReceivedEventHandler onErrorLine)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var process = new Process { StartInfo = start };
        process.ErrorDataReceived += onErrorLine;
        lock (Running)
        {
            if (!hooked)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
                hooked = true;
            }
            process.Start();
            Running.Add(process);
        }
        process.StandardInput.Close();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Kills the program if it still runs and waits until it is gone.</summary>
    public static void End(Process process)
    {
        lock (Running) Running.Remove(process);
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // Already gone, or never started.
        }
        process.Dispose();
    }

    static void EndAll()
    {
        Process[] left;
        lock (Running) left = Running.ToArray();
        foreach (var p in left) End(p);
    }
}
