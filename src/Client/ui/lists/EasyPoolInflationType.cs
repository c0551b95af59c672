namespace GameFramework;

/// <summary>How a pool grows when it runs short.</summary>
public enum EasyPoolInflationType
{
    /// <summary>One more copy.</summary>
    INCREMENT = 0,

    /// <summary>As many new copies as there are copies available plus copies in use.</summary>
    DOUBLE = 1,
}
