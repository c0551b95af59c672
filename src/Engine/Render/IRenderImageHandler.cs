namespace Engine;

/// <summary>
/// A component on a camera's object that reworks the camera's picture. While any enabled one is there, the camera draws
/// into a temporary texture and each handler, in component order, draws its source into its destination (the next
/// handler's source; for the last, the camera's target or the screen, as null).
/// </summary>
public interface IRenderImageHandler
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
