namespace Engine.Desktop;

/// <summary>A native texture the GPU can sample.</summary>
internal interface ITextureHandle
{
    uint TextureId { get; }
}
