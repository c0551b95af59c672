using System.Numerics;

namespace Engine;

/// <summary>One finger on the screen this frame; positions are in pixels with y up from the bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1)
{
    /// <summary>Where the finger came down.</summary>
    public Vector2 RawPosition { get; init; }
}
