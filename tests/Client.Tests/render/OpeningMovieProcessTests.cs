using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;

namespace Client.Tests.Render;

/// <summary>The game itself in a window, in a child process, ended while the opening movie plays: nothing decoding it outlives it.</summary>
public sealed class OpeningMovieProcessTests
{
    const int SIGKILL = 9, SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>
    /// Processes that have the file open or whose command line names it (a decoder program would), the test's own
    /// folder making it unique to this run.
    /// </summary>
    static List<int> Reading(string file)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(file, StringComparison.Ordinal)
                    || Directory.EnumerateFileSystemEntries(Path.Combine(dir, "fd")).Any(fd => new FileInfo(fd).LinkTarget == file)) found.Add(pid);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return found;
    }

    static bool Within(double seconds, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGKILL)]
    public void A_game_ended_during_the_movie_leaves_no_decoder_running(int signal)
    {
        using var world = new ClientWorld();
        SamplePanels.Ship();
        SampleMovie.Ship();
        var movie = Path.Combine(AppFolders.PackageFolder, "assetbundles", "movie.mp4");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "vantor.dll"), "--package", AppFolders.PackageFolder, "--data", Path.Combine(world.Folder, "fresh"), "--seconds", "30" })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The game decodes the movie in its own process, through the ffmpeg libraries.
            Assert.True(Within(20, () => Reading(movie).SequenceEqual([game.Id])), "the movie's pictures are being decoded");
            Assert.Equal(0, kill(game.Id, signal));
            Assert.True(game.WaitForExit(20_000), "the game ends");
            Assert.True(Within(5, () => Reading(movie).Count == 0), "no decoder is left: " + string.Join(", ", Reading(movie)));
            // Its quit sequence ran, and the exit code tells the signal: 128 + 15.
            if (signal == SIGTERM) Assert.Equal(128 + SIGTERM, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
