namespace Engine;

/// <summary>How a line lays its texture along its length.</summary>
public enum LineTextureMode
{
    /// <summary>The texture once over the whole line.</summary>
    Stretch,
    /// <summary>The texture repeated once per world unit of length.</summary>
    Tile,
}
