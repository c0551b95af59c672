using System.Globalization;

namespace App;

/// <summary>The command line: --headless, --frames N, --seconds S, --screenshot FILE, --data DIR, --package DIR, --demo NAME, --web-api URL, --update-url URL.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Data { get; init; }
    public string? Package { get; init; }

    /// <summary>A demo scene the sample opens instead of its bag.</summary>
    public string? Demo { get; init; }

    /// <summary>The login web API the sample scripts use (their global GWebApiUrl): an http or https address.</summary>
    public string? WebApi { get; init; }

    /// <summary>Turns the hot update on for this run and asks this address for the version manifest.</summary>
    public string? UpdateUrl { get; init; }

    /// <summary>Saves the last frame's picture here and exits (after one frame unless --frames says more).</summary>
    public string? Screenshot { get; init; }

    public const string Usage = "usage: vantor [--headless] [--frames N] [--seconds S] [--screenshot FILE] [--data DIR] [--package DIR] [--demo NAME] [--web-api URL] [--update-url URL]";

    /// <summary>The options, or null (after printing why) when the command line is wrong.</summary>
    public static LaunchOptions? Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    o = o with { Frames = n }; break;
                case "--seconds" when double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
                    o = o with { Seconds = s }; break;
                case "--data" when Next() is { } d: o = o with { Data = d }; break;
                case "--package" when Next() is { } p: o = o with { Package = p }; break;
                case "--screenshot" when Next() is { } f: o = o with { Screenshot = f }; break;
                case "--demo" when Next() is { Length: > 0 } name: o = o with { Demo = name }; break;
                case "--web-api" when Next() is { } url && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https":
                    o = o with { WebApi = url }; break;
                case "--update-url" when Next() is { } u && Uri.TryCreate(u, UriKind.Absolute, out _): o = o with { UpdateUrl = u }; break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return null;
                default:
                    Console.Error.WriteLine($"vantor: bad argument '{args[i]}'\n{Usage}");
                    return null;
            }
        }
        if (o.Headless && o.Screenshot != null)
        {
            Console.Error.WriteLine($"vantor: --screenshot needs the window; leave out --headless\n{Usage}");
            return null;
        }
        return o;
    }
}
