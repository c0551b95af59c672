using DevServer;

// DevServer --game-port P [options]: loopback servers for running and testing the game without the real ones.
var options = DevServerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("DevServer: " + error);
    Console.Error.WriteLine(DevServerOptions.Usage);
    return 2;
}

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};
using var game = GameServer.Start(options.Game!, Console.Out);
Console.WriteLine($"DevServer: game 127.0.0.1:{game.Port}");
stop.Wait();
return 0;
