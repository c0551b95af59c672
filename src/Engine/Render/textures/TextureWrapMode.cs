/*
 * Chooses whether coordinates outside 0 to 1 tile or stick to the edge.
 */
namespace Engine;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
