/*
 * Gives the sprite request a concrete event type to construct.
 */
using Engine;

public sealed class SpriteLoadRequestEvent : LoadRequestEvent<Sprite>;
