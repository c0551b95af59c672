/*
 * Runs the built game in a child process for 120 frames, with a window and without, and reads what
 * it prints. The child gets the package and data folders of this test's world as arguments. Both
 * output streams are gathered into one list, which is examined only after the process has ended.
 */
using System.Diagnostics;
using Engine;

namespace Client.Tests.Render;

/// <summary>The game started as a player starts it, in a child process, on this machine without a sound card: what its console shows.</summary>
public sealed class AudioStartConsoleTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_without_a_sound_card_prints_no_lines_of_the_sound_library_and_one_warning_at_most(bool window)
    {
        using var world = new ClientWorld();
        SamplePanels.Ship();
        // DOTNET_HOST_PATH names the dotnet that runs the tests, when it is set; otherwise the one
        // on the path is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] arguments = [Path.Combine(AppContext.BaseDirectory, "vantor.dll"), "--package", AppFolders.PackageFolder, "--data", AppFolders.PersistentFolder, "--frames", "120"];
        foreach (var a in window ? arguments : [.. arguments, "--headless"]) start.ArgumentList.Add(a);
        var lines = new List<string>();
        using var game = Process.Start(start)!;
        // The handlers run on other threads, one stream beside the other, so the list is locked. A
        // null marks the end of a stream.
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(game.WaitForExit(60_000), "the game ends after its frames");
            // The wait with a limit can return before the last lines have been handed over; the
            // one without waits for both streams to end.
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            Assert.Contains(lines, l => l.Contains("[Game] OnInitOK", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("ALSA lib", StringComparison.Ordinal));
            Assert.True(lines.Count(l => l.Contains("sound device", StringComparison.Ordinal)) <= 1, string.Join("\n", lines));
        }
        finally
        {
            // Reached with a live process when the wait ran out or an exception cut it short; the
            // children go too.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
