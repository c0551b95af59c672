namespace Engine;

/// <summary>One baked character of a font: how far it moves the pen, in pixels of the font's own size.</summary>
public readonly record struct CharacterInfo(int Codepoint, int Advance, int Size);
