namespace Engine;

/// <summary>How a video's brightness and colour planes map to red, green and blue.</summary>
public enum VideoColorSpace
{
    /// <summary>Standard definition's weights, also what files that name none are taken to use.</summary>
    Bt601,
    Bt709,
}
