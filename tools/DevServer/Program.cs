using System.Runtime.InteropServices;
using DevServer;
using Engine;

// DevServer [--port P] [--updates DIR] [--rate B] [--game-port P [options]]: loopback servers for running and testing
// the game without the real ones.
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
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Set();
}
UpdateServer? updates = null;
GameServer? game = null;
try
{
    if (options.Updates != null)
    {
        updates = UpdateServer.Start(options.Updates, Console.Out);
        Console.WriteLine($"DevServer: {updates.BaseUrl}");
        if (updates.PackageMismatch != null) Console.Error.WriteLine("DevServer: warning: " + updates.PackageMismatch);
        foreach (var archive in updates.Archives)
            Console.WriteLine($"DevServer: {archive.Version}: {archive.Bytes.Length} bytes, {string.Join(" ", archive.Files)}");
    }
    if (options.Game != null)
    {
        game = GameServer.Start(options.Game, Console.Out);
        Console.WriteLine($"DevServer: game 127.0.0.1:{game.Port}");
    }
    stop.Wait();
}
catch (Exception e) when (e is IOException or InvalidOperationException)
{
    Console.Error.WriteLine("DevServer: " + e.Message);
    return 1;
}
finally
{
    game?.Dispose();
    updates?.Dispose();
}
return 0;
