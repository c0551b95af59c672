using System.Numerics;

namespace Engine;

/// <summary>A vertex of screen-space geometry: position in pixels (y up), colour and texture coordinates.</summary>
public record struct UIVertex(Vector2 Position, Color32 Color, Vector2 UV);
