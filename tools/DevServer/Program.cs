using System.Runtime.InteropServices;
using Engine;

namespace DevServer;

/// <summary>
/// DevServer [--port P] [--updates DIR] [--rate B] [--game-port P [--web-port W] [options]]: loopback servers for
/// running the game on one machine without the real ones.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(DevServerOptions.Usage);
            return 0;
        }
        var options = DevServerOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("DevServer: " + error);
            Console.Error.WriteLine(DevServerOptions.Usage);
            return 2;
        }

        EngineLog.WriteToConsole = false;
        using var stop = new ManualResetEventSlim();
        // Ctrl+C and a plain kill both end the servers cleanly.
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        try
        {
            using var updates = options.Updates is { } updateOptions ? UpdateServer.Start(updateOptions, Console.Out) : null;
            if (updates != null)
            {
                Console.WriteLine($"DevServer: {updates.BaseUrl}");
                if (updates.PackageMismatch != null) Console.Error.WriteLine("DevServer: warning: " + updates.PackageMismatch);
                foreach (var archive in updates.Archives)
                    Console.WriteLine($"DevServer: {archive.Version}: {archive.Bytes.Length} bytes, {string.Join(" ", archive.Files)}");
            }
            using var game = options.Game is { } gameOptions ? GameServer.Start(gameOptions, Console.Out) : null;
            if (game != null) Console.WriteLine($"DevServer: game 127.0.0.1:{game.Port}");
            using var web = options.Web is { } webOptions ? WebApiServer.Start(webOptions with { GamePort = game!.Port }, Console.Out) : null;
            if (web != null) Console.WriteLine($"DevServer: web API {web.BaseUrl}");
            stop.Wait();
            return 0;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // Kestrel and the socket listener both say why a port cannot be taken (most often: another server has it);
            // the update server says why its content does not build.
            Console.Error.WriteLine("DevServer: " + e.Message);
            return 1;
        }
    }
}
