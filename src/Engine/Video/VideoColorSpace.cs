namespace Engine;

/// <summary>How a video's planes map to red, green and blue.</summary>
public enum VideoColorSpace
{
    /// <summary>Standard definition's weights, also what files that name none are taken to use.</summary>
    Bt601,
    Bt709,
    /// <summary>The American broadcast weights of 1953.</summary>
    Fcc,
    Smpte240m,
    /// <summary>Ultra-high definition's weights (the non-constant-luminance form).</summary>
    Bt2020,
    /// <summary>No matrix: the planes are green, blue and red themselves.</summary>
    Rgb,
}
