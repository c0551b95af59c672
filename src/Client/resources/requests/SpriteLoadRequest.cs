/*
 * Closes the generic event request over sprites, with its own event.
 */
using Engine;

public sealed class SpriteLoadRequest() : EventLoadRequest<Sprite>(new SpriteLoadRequestEvent());
