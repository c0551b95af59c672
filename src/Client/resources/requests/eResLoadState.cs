namespace ResGroupSystem;

/// <summary>Where a context's record stands in its load.</summary>
public enum eResLoadState
{
    None = 0,
    WaitLoad = 1,
    Loading = 2,
    Loaded = 3,
    LoadError = 4,
}
