using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Client.Tests;

/// <summary>
/// The game itself, headless in a child process, so that a run which dies shows as a failed test and not as a
/// crashed test host. Its output lines are collected as they come.
/// </summary>
public sealed class GameProcess
{
    const int SIGTERM = 15;
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    readonly List<string> lines = new();

    public int ExitCode { get; private set; }

    public List<string> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    /// <param name="arguments">The game's command line.</param>
    /// <param name="workingFolder">Relative paths of the scripts resolve here.</param>
    /// <param name="core">"puc" runs the scripts on PUC Lua, null on LuaJIT.</param>
    /// <param name="terminateAfter">Sends SIGTERM once a line holds this text.</param>
    /// <param name="wrapper">A command the game runs under (its arguments follow it).</param>
    public static GameProcess Run(IEnumerable<string> arguments, string workingFolder, string? core = null,
        string? terminateAfter = null, IEnumerable<string>? wrapper = null)
    {
        var game = new GameProcess();
        var command = new List<string>(wrapper ?? [])
        {
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            Path.Combine(AppContext.BaseDirectory, "vantor.dll"),
        };
        command.AddRange(arguments);
        var start = new ProcessStartInfo(command[0], command.Skip(1))
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment.Remove(Lua.Native.LuaCore.CoreVariable);
        if (core != null) start.Environment[Lua.Native.LuaCore.CoreVariable] = core;

        using var child = Process.Start(start)!;
        var terminated = 0;
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null) return;
            lock (game.lines) game.lines.Add(e.Data);
            if (terminateAfter != null && e.Data.Contains(terminateAfter) && Interlocked.Exchange(ref terminated, 1) == 0)
                kill(child.Id, SIGTERM);
        }
        child.OutputDataReceived += OnLine;
        child.ErrorDataReceived += OnLine;
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(Limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            throw new TimeoutException($"the game did not end within {Limit.TotalSeconds} s:\n" + string.Join("\n", game.Lines));
        }
        child.WaitForExit();
        game.ExitCode = child.ExitCode;
        return game;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
