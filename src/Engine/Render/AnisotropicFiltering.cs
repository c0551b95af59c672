namespace Engine;

/// <summary>
/// Whether textures sample anisotropically: never, at each texture's own level, or at least at level 9 for every texture.
/// </summary>
public enum AnisotropicFiltering
{
    Disable = 0,
    Enable = 1,
    ForceEnable = 2,
}
