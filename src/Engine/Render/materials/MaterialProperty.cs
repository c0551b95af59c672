using System.Numerics;

namespace Engine;

/// <summary>One named value of a material: a float, a vector, a colour (kept as a vector) or a texture.</summary>
public readonly record struct MaterialProperty(string Name, MaterialPropertyKind Kind, Vector4 Value, Texture? Texture);
