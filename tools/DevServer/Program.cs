namespace DevServer;

/// <summary>DevServer --game-port P [--web-port W] [options]: loopback servers for running and testing the game without the real ones.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
        try
        {
            using var game = GameServer.Start(options.Game!, Console.Out);
            Console.WriteLine($"DevServer: game 127.0.0.1:{game.Port}");
            using var web = options.Web is { } webOptions ? WebApiServer.Start(webOptions with { GamePort = game.Port }, Console.Out) : null;
            if (web != null) Console.WriteLine($"DevServer: web API {web.BaseUrl}");
            stop.Wait();
            return 0;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
            // Kestrel and the socket listener both say why a port cannot be taken (most often: another server has it).
            Console.Error.WriteLine("DevServer: " + e.Message);
            return 1;
        }
    }
}
