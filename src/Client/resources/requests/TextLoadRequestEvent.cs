/*
 * Gives the text request a concrete event type to construct.
 */
using Engine;

public sealed class TextLoadRequestEvent : LoadRequestEvent<TextAsset>;
