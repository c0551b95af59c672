namespace Engine;

/// <summary>How a sprite renderer reacts to sprite masks: not at all, only inside them, or only outside them.</summary>
public enum SpriteMaskInteraction
{
    None = 0,
    VisibleInsideMask = 1,
    VisibleOutsideMask = 2,
}
