namespace ResGroupSystem;

/// <summary>How a record that nobody holds is released. Every record is made with <see cref="AI"/>.</summary>
public enum eResUnloadStrategy
{
    DestroyImmediatly = 0,
    ReturnToObjectPool = 1,
    /// <summary>Released by the context's delayed check.</summary>
    AI = 2,
}
