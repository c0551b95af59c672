namespace Engine;

/// <summary>When a drawn pixel passes against the depth already in the target.</summary>
public enum DepthTest
{
    /// <summary>Nearer or at the same depth.</summary>
    LessEqual = 0,
    /// <summary>Whatever is there.</summary>
    Always = 1,
}
