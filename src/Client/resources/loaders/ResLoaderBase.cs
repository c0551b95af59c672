using Engine;

namespace ZORizadizav;

/// <summary>
/// The reference-counted loader behind every content load, shared by everyone who asks for the same file while it
/// lives. It calls each asker back once when the load ends and waits in the pool's idle list after its last release.
/// </summary>
public abstract class ResLoaderBase : IAsyncObject
{
    protected readonly List<LoaderDelgate> mAfterFinishedCallbacks = new();

    public eResLoadMode LoadMode { get; private set; } = eResLoadMode.Sync;

    public object? ResultObject { get; private set; }

    public bool IsCompleted { get; private set; }

    public bool IsError { get; private set; }

    bool m_isQuitApplication;

    /// <summary>Made outside the pool: its disposal leaves the pool alone.</summary>
    public bool IsForceNew { get; internal set; }

    /// <summary>No holder is left; the loader waits in the idle list for disposal or revival.</summary>
    public bool IsReadyDisposed { get; private set; }

    /// <summary>Set once disposed: a load still running then cleans up as soon as it ends.</summary>
    public bool IsDisposed { get; private set; }

    public Action? DisposeEvent;

    /// <summary>Real time since start-up when the load began and ended; -1 before.</summary>
    public float m_InitTiming = -1, m_FinishTiming = -1;

    public int RefCount { get; set; }

    /// <summary>The asset file name for asset loaders, the full bundle path for bundle loaders.</summary>
    public string? Url { get; private set; }

    public string? ResKey { get; internal set; }

    public float Progress { get; set; }

    public Action<string>? SetDescEvent;

    string _desc = "";

    public string Desc
    {
        get => _desc;
        set
        {
            _desc = value ?? "";
            SetDescEvent?.Invoke(_desc);
        }
    }

    public bool IsSuccess => !IsError && HasResult && !IsReadyDisposed;

    public object? AsyncResult => ResultObject;

    public string? AsyncMessage => null;

    public float FinishUsedTime => IsCompleted ? m_FinishTiming - m_InitTiming : -1f;

    /// <summary>A destroyed engine object is no result.</summary>
    internal bool HasResult => ResultObject is EngineObject o ? o : ResultObject != null;

    /// <summary>Starts the load; a Sync load ends inside this call. The kinds call this first, then begin their own load.</summary>
    protected internal virtual void Init<T>(string url, eResLoadMode loadMode, string? bundleUrl, bool needDecrypt) where T : EngineObject
    {
        m_InitTiming = Time.RealTimeSinceStartup;
        ResultObject = null;
        IsReadyDisposed = IsError = IsCompleted = false;
        Url = url;
        Progress = 0f;
        LoadMode = loadMode;
    }

    /// <summary>Ends the load and calls every waiting callback once, in the order they came.</summary>
    protected virtual void OnFinish<T>(T? result) where T : class
    {
        ResultObject = result;
        m_FinishTiming = Time.RealTimeSinceStartup;
        Progress = 1f;
        // Nobody holds a loader that finished idle: its askers hear failure, though the result is kept for a revival.
        var delivered = IsReadyDisposed || !HasResult ? null : ResultObject;
        IsError = delivered == null;
        IsCompleted = true;
        if (IsDisposed)
        {
            DoDispose();
            ResultObject = null;
        }
        else if (IsReadyDisposed) ResModule.LogDebug("[BaseResourceLoader:OnFinish]时，准备Disposed {0}", Url);
        ResModule.LogLoadTime(IsSuccess, GetType().Name, Url, FinishUsedTime, 0);
        var callbacks = mAfterFinishedCallbacks.ToArray();
        mAfterFinishedCallbacks.Clear();
        foreach (var c in callbacks) Call(c, IsSuccess, IsDisposed ? null : delivered);
    }

    /// <summary>Queued until the load ends; after that called at once. A null callback is ignored.</summary>
    public void AddCallback(LoaderDelgate? callback)
    {
        if (callback == null) return;
        if (!IsCompleted)
        {
            mAfterFinishedCallbacks.Add(callback);
            return;
        }
        if (!HasResult) ResModule.LogError("Null ResultAsset {0}", Url);
        Call(callback, HasResult, HasResult ? ResultObject : null);
    }

    // A caller's fault must not break the load or the other callers.
    static void Call(LoaderDelgate callback, bool isOk, object? result)
    {
        try { callback(isOk, result); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Gives back one reference; the last one sends the loader to the idle list, still pooled under its key.</summary>
    public virtual void Release()
    {
        RefCount--;
        if (RefCount > 0) return;
        RefCount = 0;
        if (IsDisposed) return;
        ResLoaderMgr.Instance.AddUnusedLoader(this);
        IsReadyDisposed = true;
    }

    /// <summary>Release, then with <paramref name="now"/> the disposal check at once and an unload of unused engine assets.</summary>
    public void Release(bool now)
    {
        Release();
        if (now) ResLoaderMgr.Instance.CollectNow();
    }

    /// <summary>Back from the idle list. A load that ended while nobody held it kept its result, which serves again.</summary>
    public virtual void Revive()
    {
        IsReadyDisposed = false;
        if (IsCompleted && HasResult) IsError = false;
    }

    /// <summary>Out of the pool for good; the kind's clean-up runs now, or when a load still running ends.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        DisposeEvent?.Invoke();
        if (!IsForceNew) ResLoaderMgr.Instance.RemoveLoader(this);
        if (IsCompleted) DoDispose();
        ResModule.LogDispose(ResKey, 0);
    }

    /// <summary>The kind's own clean-up of a completed load.</summary>
    protected virtual void DoDispose() { }

    public virtual void ForceDispose()
    {
        if (m_isQuitApplication) return;
        if (RefCount != 1) ResModule.LogWarn("[ForceDisose]Use force dispose to dispose loader, recommend this loader RefCount == 1");
        ResLoaderMgr.Instance.ForgetUnused(this);
        Dispose();
    }

    /// <summary>Marks a loader that holds its result as held and loaded; false without a result.</summary>
    public bool TryFixedStateIfResNotNull()
    {
        if (!HasResult) return false;
        if (RefCount < 1) RefCount = 1;
        IsReadyDisposed = IsError = false;
        IsCompleted = true;
        return true;
    }

    public void OnApplicationQuit() => m_isQuitApplication = true;
}
