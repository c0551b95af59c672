/*
 * Turns DevServer's command-line arguments into one immutable options record, or into null with a
 * reason. Parse walks the arguments as name and value pairs; small helpers check each value and
 * give null for a bad one, which sends the pair to the one error branch. The settings collect in
 * locals, and a last check makes sure that what was asked for can run before the record is built.
 * Program.Main prints the reason and Usage when Parse gives null, and otherwise starts a server
 * for each part that is not null.
 */
using System.Globalization;

namespace DevServer;

/// <summary>
/// The command line, parsed in one place: each server runs when one of its options is given; with no option at all,
/// the update server runs on its default port.
/// </summary>
public sealed record DevServerOptions
{
    /// <summary>
    /// The defaults named here are written out by hand; those for frames, body bytes, pause and
    /// length repeat the initial values in GameServerOptions and must change with them.
    /// </summary>
    public const string Usage = """
        usage: DevServer [--port P] [--updates DIR] [--rate B] [--game-port P [--web-port W] [options]]
          --port P             the update server on 127.0.0.1:P (default 8780; 0: any free port)
          --updates DIR        one overlay of content/ per version, in folders named after them (default: the samples)
          --rate B             archives at B bytes a second (default: as fast as they go)
          --game-port P        the game server on 127.0.0.1:P (0: any free port)
          --web-port W         the login web API on 127.0.0.1:W, listing that game server (0: any free port)
          --game-mode MODE     echo (default), burst, split, empty, bad-length, close-after, silent
          --frames N           frames written on connect (default 3)
          --body-bytes N       body length of those frames (default 16)
          --split-at A,B,...   byte offsets where split mode cuts the frames
          --pause-ms MS        pause between split pieces (default 0)
          --length N           the length bad-length mode announces (default -1)
        """;

    /// <summary>Null when the game server was not asked for.</summary>
    public GameServerOptions? Game { get; init; }

    /// <summary>Null when the web API was not asked for; its game port is the game server's (filled once that listens).</summary>
    public WebApiOptions? Web { get; init; }

    /// <summary>Null when the update server was not asked for.</summary>
    public UpdateServerOptions? Updates { get; init; }

    /// <summary>The options, or null with the reason.</summary>
    public static DevServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        // Nullable, so that port 0 (any free port) stays distinct from an option that was not
        // given.
        int? gamePort = null, webPort = null;
        var game = new GameServerOptions();
        UpdateServerOptions? updates = args.Count == 0 ? new UpdateServerOptions() : null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            // The next argument is taken as the value whatever it looks like: "--port --rate"
            // fails as a bad port, not as a missing value.
            var value = args[++i];
            switch (name)
            {
                // The update options may come in any order: the first one creates the record,
                // later ones copy it with one more value set, and a repeated option keeps its last
                // value.
                case "--port" when Int(value, 0, 65535) is { } port: updates = (updates ?? new()) with { Port = port }; break;
                case "--updates" when Directory.Exists(value): updates = (updates ?? new()) with { Updates = Path.GetFullPath(value) }; break;
                case "--rate" when Int(value, 1, int.MaxValue) is { } rate: updates = (updates ?? new()) with { Rate = rate }; break;
                case "--game-port" when Int(value, 0, 65535) is { } port: gamePort = port; break;
                case "--web-port" when Int(value, 0, 65535) is { } port: webPort = port; break;
                case "--game-mode" when Mode(value) is { } mode: game = game with { Mode = mode }; break;
                case "--frames" when Int(value, 0, 1_000_000) is { } n: game = game with { Frames = n }; break;
                case "--body-bytes" when Int(value, 0, 64 * 1024 * 1024) is { } n: game = game with { BodyBytes = n }; break;
                case "--split-at" when Offsets(value) is { } offsets: game = game with { SplitAt = offsets }; break;
                // Zero is the lowest pause accepted here, so the negative setting that waits for
                // GameServer.Resume can only be set from code.
                case "--pause-ms" when Int(value, 0, 3_600_000) is { } n: game = game with { PauseMs = n }; break;
                case "--length" when Int(value, int.MinValue, int.MaxValue) is { } n: game = game with { Length = n }; break;
                default:
                    error = $"{name} {value}: unknown option or bad value";
                    return null;
            }
        }
        // "--frames 5" alone ends here, since game settings by themselves start no server.
        if (gamePort == null && (webPort != null || updates == null))
        {
            error = webPort == null ? "no server asked for" : "--web-port needs --game-port: the server list names the game server";
            return null;
        }
        return new DevServerOptions
        {
            Game = gamePort is { } gameAt ? game with { Port = gameAt } : null,
            Web = webPort is { } web ? new WebApiOptions { Port = web } : null,
            Updates = updates,
        };
    }

    /// <summary>
    /// Null for text that is no plain integer, overflows or lies outside min to max, both ends
    /// included; spaces and thousands separators are refused too.
    /// </summary>
    static int? Int(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;

    static GameMode? Mode(string text) => text switch
    {
        "echo" => GameMode.Echo,
        "burst" => GameMode.Burst,
        "split" => GameMode.Split,
        "empty" => GameMode.Empty,
        "bad-length" => GameMode.BadLength,
        "close-after" => GameMode.CloseAfter,
        "silent" => GameMode.Silent,
        _ => null,
    };

    /// <summary>
    /// One bad piece rejects the whole list, so "4,,9" gives null. The order is kept as typed, as
    /// GameServerOptions.Opening sorts the offsets before cutting.
    /// </summary>
    static int[]? Offsets(string text)
    {
        var parts = text.Split(',');
        var offsets = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (Int(parts[i], 0, int.MaxValue) is { } n) offsets[i] = n;
            else return null;
        return offsets;
    }
}
