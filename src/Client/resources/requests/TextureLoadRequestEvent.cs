/*
 * Gives the texture request a concrete event type to construct.
 */
using Engine;

public sealed class TextureLoadRequestEvent : LoadRequestEvent<Texture>;
