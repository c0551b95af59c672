/*
 * Exercises the development server at three levels: as a child process started with `dotnet`, as
 * an `UpdateServer` inside the test, and as option parsing alone. The child processes are given
 * port 0, so the system picks a free port and the tests learn it from the first lines of standard
 * output. Those lines must therefore be read before anything connects, and their format is part of
 * what is checked. Each child is killed in a `finally` block so that a failed assertion does not
 * leave it running.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Client.Tests.Resources;
using DevServer;

namespace Client.Tests.Online;

public sealed class DevServerTests
{
    [Fact]
    public void The_command_runs_an_echoing_game_server_on_the_port_it_prints()
    {
        // The server's assembly is expected beside the test assembly, in the same output folder.
        var dll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [dll, "--game-port", "0"]) { RedirectStandardOutput = true })!;
        try
        {
            // Blocks until the server has printed its address, which also tells the test when it
            // can connect.
            var line = process.StandardOutput.ReadLine()!;
            Assert.Matches(@"^DevServer: game 127\.0\.0\.1:\d+$", line);
            // The line holds two colons, so the port is what follows the last one.
            using var client = new TcpClient("127.0.0.1", int.Parse(line[(line.LastIndexOf(':') + 1)..]));
            var frame = GameFrames.Frame(5, GameFrames.Body(5, 40));
            client.GetStream().Write(frame);
            var echoed = new byte[frame.Length];
            // TCP may deliver the echo in pieces, so this waits until the whole frame is there.
            client.GetStream().ReadExactly(echoed);
            Assert.Equal(frame, echoed);
        }
        finally { process.Kill(); }
    }

    [Fact]
    public async Task The_command_serves_the_sample_updates_on_the_address_it_prints_first()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [dll, "--port", "0"]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        try
        {
            var line = process.StandardOutput.ReadLine()!;
            Assert.Matches(@"^DevServer: http://127\.0\.0\.1:\d+/$", line);
            using var http = new HttpClient();
            // The printed address ends in a slash, which the pattern above has checked, so
            // "version" is appended directly.
            var manifest = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(line["DevServer: ".Length..] + "version")).RootElement;
            Assert.Equal(["1.0.1.1", "1.0.1.2"], manifest.GetProperty("VerInfos").EnumerateArray().Select(e => e.GetProperty("ver").GetString()));
            Assert.EndsWith("/archives/", manifest.GetProperty("Url").GetString());
        }
        finally { process.Kill(); }
    }

    [Fact]
    public async Task With_a_web_port_the_command_also_serves_a_list_naming_its_game_server()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [dll, "--game-port", "0", "--web-port", "0"]) { RedirectStandardOutput = true })!;
        try
        {
            // The order is fixed: the game server's line comes first, then the web API's.
            var game = process.StandardOutput.ReadLine()!;
            var web = process.StandardOutput.ReadLine()!;
            Assert.Matches(@"^DevServer: web API http://127\.0\.0\.1:\d+/$", web);
            using var http = new HttpClient();
            var reply = await http.PostAsync(web["DevServer: web API ".Length..] + "serverlist?uid=1&time=1", null);
            var list = await reply.Content.ReadAsStringAsync();
            // The list must carry the port really bound, not the 0 that was asked for, and carries
            // it as a quoted string.
            Assert.Contains($"\"port\":\"{game[(game.LastIndexOf(':') + 1)..]}\"", list);
        }
        finally { process.Kill(); }
    }

    [Fact]
    public void The_update_server_warns_of_a_package_whose_bundles_differ_and_not_of_the_movie_beside_them()
    {
        var folder = Directory.CreateTempSubdirectory("devserver-package-").FullName;
        try
        {
            var content = Path.Combine(folder, "content");
            foreach (var (path, text) in ShippedContent.WithLanguage)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, path))!);
                File.WriteAllText(Path.Combine(content, path), text);
            }
            // An update waits beside the content, but the package is built from the content alone.
            // The first check still expects no mismatch.
            var updates = Path.Combine(folder, "updates", "1.0.2.1", "tables");
            Directory.CreateDirectory(updates);
            File.WriteAllText(Path.Combine(updates, "Greeting.txt"), "updated");
            // The package as its build leaves it: the bundles, and the movie its build makes beside them.
            var package = Path.Combine(folder, "package");
            var bundles = UpdateVersions.BuildTree(content, package);
            File.WriteAllBytes(Path.Combine(package, "movie.mp4"), [1, 2, 3]);
            // Starts a new server per call, so that the package is looked at as it is now, and
            // stops it before returning. Null means that no difference was found.
            string? Mismatch()
            {
                using var server = UpdateServer.Start(new UpdateServerOptions
                    { Port = 0, Content = content, Updates = Path.Combine(folder, "updates"), Package = package, Built = null });
                return server.PackageMismatch;
            }

            Assert.Null(Mismatch());
            // Ordinal order picks the same bundle whatever order the dictionary gives. Overwriting
            // it with one byte makes it differ, and the warning must name it.
            var changed = bundles.Keys.Order(StringComparer.Ordinal).First();
            File.WriteAllBytes(Path.Combine(package, changed), [0]);
            Assert.Contains($"({changed} differ): run ./run.sh to rebuild the package", Mismatch());
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Without options the update server runs on 8780 with rate 0, yet an explicit `--rate 0` is
    /// refused, so leaving the option out is the way to get that value. Asking for a game server
    /// alone leaves the update server off.
    /// </summary>
    [Theory]
    [InlineData("", "8780 updates 0")]
    [InlineData("--port 0 --rate 5000", "0 updates 5000")]
    [InlineData("--rate 0", "--rate 0: unknown option or bad value")]
    [InlineData("--updates /no/such/folder", "--updates /no/such/folder: unknown option or bad value")]
    [InlineData("--game-port 0", "no update server")]
    public void The_update_server_runs_unless_only_another_server_is_asked_for(string line, string expected)
    {
        // Splitting an empty string gives one empty argument, not none, so the empty line is
        // handled apart.
        var options = DevServerOptions.Parse(line.Length == 0 ? [] : line.Split(' '), out var error);
        var updates = options?.Updates;
        Assert.Equal(expected, options == null ? error : updates == null ? "no update server" : $"{updates.Port} {Path.GetFileName(updates.Updates)} {updates.Rate}");
    }

    /// <summary>
    /// The expected text lists mode, port, frames, body bytes, split points, pause and length. With
    /// no split points the text between two blanks is empty, hence the double blank, and -1 appears
    /// where no length was given. Port 70000 is refused because ports end at 65535.
    /// </summary>
    [Theory]
    [InlineData("--game-port 0", "Echo 0 3 16  0 -1")]
    [InlineData("--game-port 7000 --game-mode split --frames 2 --body-bytes 4 --split-at 3,9 --pause-ms 20", "Split 7000 2 4 3,9 20 -1")]
    [InlineData("--game-port 0 --game-mode bad-length --length 16777217", "BadLength 0 3 16  0 16777217")]
    [InlineData("--game-mode echo", "no server asked for")]
    [InlineData("--game-port", "--game-port needs a value")]
    [InlineData("--game-port 0 --game-mode loud", "--game-mode loud: unknown option or bad value")]
    [InlineData("--game-port 70000", "--game-port 70000: unknown option or bad value")]
    [InlineData("--game-port 0 --web-port 8780", "Echo 0 3 16  0 -1 web 8780")]
    [InlineData("--web-port 8780", "--web-port needs --game-port: the server list names the game server")]
    public void Options_are_read_in_one_place(string line, string expected)
    {
        var options = DevServerOptions.Parse(line.Split(' '), out var error);
        var game = options?.Game;
        var web = options?.Web is { } w ? $" web {w.Port}" : "";
        // Without game options the error text is compared instead, so one column serves both
        // outcomes.
        Assert.Equal(expected, game == null ? error : $"{game.Mode} {game.Port} {game.Frames} {game.BodyBytes} {string.Join(",", game.SplitAt)} {game.PauseMs} {game.Length}{web}");
    }
}
