using System.Numerics;

namespace Engine;

/// <summary>
/// Where one baked glyph is drawn and which part of its atlas it shows. Positions are in units of the text size from
/// the pen at the top of the line: left to the right, top downwards; the texture coordinates are those of the quad's
/// lower-left and upper-right corners, as the backend's atlas needs them. How far the pen moves past it is the font's
/// metrics' business.
/// </summary>
internal readonly record struct FontGlyph(float Left, float Top, float Width, float Height, Vector2 UVMin, Vector2 UVMax);
