/*
 * Starts the game headless as a child process and checks that --update-url switches the update on
 * for that run alone. The runs share one package and one data folder, so an address kept from the
 * first would show as a request in the second. Game returns the exit code with both output streams
 * joined.
 */
using System.Diagnostics;

namespace Client.Tests.Online;

public sealed class UpdateCommandLineTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("update-command-").FullName;

    (int code, string output) Game(params string[] args)
    {
        var vantor = Path.Combine(AppContext.BaseDirectory, "vantor.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [vantor, "--headless", "--package", Path.Combine(folder, "package"),
            "--data", Path.Combine(folder, "data"), .. args]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Both streams are read while the process runs; a full pipe would otherwise block it until
        // the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
        return (process.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void The_update_address_on_the_command_line_turns_updates_on_for_that_run()
    {
        UpdatePackage.WriteContent(Path.Combine(folder, "content"));
        UpdatePackage.Build(Path.Combine(folder, "package"), Path.Combine(folder, "content"));
        using var server = new ContentServer { Manifest = ContentServer.Listing() };

        // The package holds no scripts: the runs end at the script start, long after the update.
        Game("--frames", "40", "--update-url", server.ManifestUrl);
        Assert.StartsWith("/version?deviceid=", server.Requests.Single());
        Assert.Contains("&resver=1.0.1&", server.Requests.Single());

        Game("--frames", "40");
        // Still the first run's one request: the second sent none.
        Assert.Single(server.Requests);

        var bad = Game("--update-url", "not an address");
        Assert.Equal(2, bad.code);
        Assert.Contains("bad argument 'not an address'", bad.output);
    }

    public void Dispose() => Directory.Delete(folder, true);
}
