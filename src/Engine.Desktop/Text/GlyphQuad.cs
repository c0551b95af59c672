namespace Engine.Desktop;

/// <summary>One laid-out glyph: its corners in the text's plane (y up) and its atlas coordinates, top row first.</summary>
internal readonly record struct GlyphQuad(float X0, float Top, float X1, float Bottom, float U0, float VTop, float U1, float VBottom);
