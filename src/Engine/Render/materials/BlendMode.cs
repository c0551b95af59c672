namespace Engine;

/// <summary>How a shader pass combines what it draws with what the target holds.</summary>
public enum BlendMode
{
    /// <summary>Replaces the target's colour.</summary>
    Opaque = 0,
    /// <summary>Mixes by the drawn alpha.</summary>
    Alpha = 1,
    /// <summary>Adds the drawn colour, weighted by its alpha.</summary>
    Additive = 2,
    /// <summary>Multiplies the target's colour by the drawn one.</summary>
    Multiply = 3,
}
