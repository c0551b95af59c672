/*
 * Closes the generic event request over textures, with its own event.
 */
using Engine;

public sealed class TextureLoadRequest() : EventLoadRequest<Texture>(new TextureLoadRequestEvent());
