namespace Engine;

/// <summary>
/// One request the headless recorder received. For a camera: the camera, its target, its viewport there and the
/// replacement shader; for a blit: source, target, the rectangle drawn over, a copy of the material as it was at that
/// moment (null for a plain copy) and the pass. A null target is the screen.
/// </summary>
public readonly record struct RenderRequest(RenderRequestKind Kind, Camera? Camera, Texture? Source, RenderTexture? Target, Rect Rect,
    Material? Material, Shader? Replacement, int Pass);
