namespace DevServer;

/// <summary>How the web API stand-in answers: where it listens, the game server it lists, and its clock.</summary>
public sealed record WebApiOptions
{
    /// <summary>0: any free port.</summary>
    public int Port { get; init; }

    /// <summary>The game server the list names.</summary>
    public string GameHost { get; init; } = "127.0.0.1";

    public int GamePort { get; init; }

    /// <summary>How far an enter-game request's "time" may lie from the server's clock.</summary>
    public TimeSpan TimeTolerance { get; init; } = TimeSpan.FromMinutes(5);

    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;
}
