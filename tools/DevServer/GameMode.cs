namespace DevServer;

/// <summary>What the game server does with each connection it accepts.</summary>
public enum GameMode
{
    /// <summary>Writes back every byte it receives.</summary>
    Echo,

    /// <summary>Writes the frames in one write, then echoes.</summary>
    Burst,

    /// <summary>Writes the frames in pieces cut at the split offsets, pausing between pieces, then echoes.</summary>
    Split,

    /// <summary>Writes the frames with zero-length bodies in one write, then echoes.</summary>
    Empty,

    /// <summary>Writes the frames, then a header announcing the bad length, then only listens.</summary>
    BadLength,

    /// <summary>Writes the frames, then closes the connection.</summary>
    CloseAfter,

    /// <summary>Never writes; only listens.</summary>
    Silent,
}
