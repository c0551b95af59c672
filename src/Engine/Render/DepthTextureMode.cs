namespace Engine;

/// <summary>Extra textures a camera renders for the effects on it.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
}
