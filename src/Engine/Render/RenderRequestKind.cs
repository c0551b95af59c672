namespace Engine;

public enum RenderRequestKind
{
    /// <summary>A camera drew its view.</summary>
    Camera,
    /// <summary>A texture was drawn into another through a material pass or copied.</summary>
    Blit,
}
