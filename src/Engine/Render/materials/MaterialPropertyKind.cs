/*
 * Tells whether a MaterialProperty's data is in Value (Float: X only) or Texture.
 */
namespace Engine;

public enum MaterialPropertyKind
{
    Float,
    Vector,
    Color,
    Texture,
}
