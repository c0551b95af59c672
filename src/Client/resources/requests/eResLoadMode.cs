namespace ZORizadizav;

public enum eResLoadMode
{
    /// <summary>The load completes before the call returns.</summary>
    Sync = 0,

    /// <summary>The load runs in a routine over later frames.</summary>
    Async = 1,
}
