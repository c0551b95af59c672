namespace Engine;

/// <summary>
/// An asset the backend mirrors with a native object (GPU texture, mesh buffers, compiled shader, sound).
/// The backend creates the native side lazily; destroying the asset frees it.
/// </summary>
public abstract class NativeAsset : EngineObject
{
    /// <summary>The backend's object for this asset, or null before its first use.</summary>
    internal IDisposable? Native;

    /// <summary>Bumped whenever the data changes, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    protected void MarkChanged() => Version++;

    /// <summary>Frees the native side; the backend makes it again on the next use.</summary>
    internal void ReleaseNative()
    {
        var native = Native;
        Native = null;
        native?.Dispose();
    }

    protected override void OnDestroyed() => ReleaseNative();
}
