namespace DevServer;

/// <summary>How the game server treats each connection.</summary>
public sealed record GameServerOptions
{
    /// <summary>0: any free port.</summary>
    public int Port { get; init; }

    public GameMode Mode { get; init; } = GameMode.Echo;

    /// <summary>Frames written on connect (ids from 1), for every mode that writes first.</summary>
    public int Frames { get; init; } = 3;

    public int BodyBytes { get; init; } = 16;

    /// <summary>Byte offsets into the written frames where <see cref="GameMode.Split"/> cuts them.</summary>
    public IReadOnlyList<int> SplitAt { get; init; } = [];

    /// <summary>Between split pieces; below zero, each pause lasts until <see cref="GameServer.Resume"/>.</summary>
    public int PauseMs { get; init; }

    /// <summary>The length that <see cref="GameMode.BadLength"/> announces.</summary>
    public int Length { get; init; } = -1;

    /// <summary>The byte pieces written on connect, in order.</summary>
    public IReadOnlyList<byte[]> Opening()
    {
        var frames = GameFrames.Sequence(Frames, Mode == GameMode.Empty ? 0 : BodyBytes);
        switch (Mode)
        {
            case GameMode.Echo:
            case GameMode.Silent:
                return [];
            case GameMode.Split:
                var pieces = new List<byte[]>();
                var from = 0;
                foreach (var at in SplitAt.Order())
                {
                    var cut = Math.Clamp(at, from, frames.Length);
                    pieces.Add(frames[from..cut]);
                    from = cut;
                }
                pieces.Add(frames[from..]);
                return pieces;
            case GameMode.BadLength:
                return [[.. frames, .. GameFrames.Header(Frames + 1, Length)]];
            default:
                return [frames];
        }
    }

    /// <summary>After the opening: echo, close, or only listen.</summary>
    public bool Echoes => Mode is GameMode.Echo or GameMode.Burst or GameMode.Split or GameMode.Empty;

    public bool ClosesAfterOpening => Mode == GameMode.CloseAfter;
}
