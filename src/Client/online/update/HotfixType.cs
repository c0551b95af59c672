/// <summary>What the update screen is showing.</summary>
public enum HotfixType : byte
{
    /// <summary>Declared for the shipped content's own unpacking, which this shell never does.</summary>
    UnpackOrigin = 0,
    VersionUpdateStart = 1,
    VersionUpdating = 2,
    VersionUpdateEnd = 3,
    /// <summary>A retry must start again from the network check.</summary>
    Restart = 4,
}
