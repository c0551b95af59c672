using Engine;

namespace Client.Platform;

/// <summary>
/// The desktop has no embedded browser: each call is recorded and logged, and every load is reported
/// as failed on the next frame, as a real view reports after loading.
/// </summary>
public sealed class DesktopWebView : Component, IWebView
{
    const string ServiceName = nameof(DesktopWebView);
    internal const string NoBrowser = "no embedded web view on this desktop";

    int pendingLoads;

    public event Action<IWebView, bool, string>? LoadComplete;

    public Func<IWebView, bool>? ShouldClose { get; set; }

    public void SetInsets(int top, int left, int bottom, int right) => PlatformServices.Record(ServiceName, nameof(SetInsets), [top, left, bottom, right]);
    public void SetUrl(string url) => PlatformServices.Record(ServiceName, nameof(SetUrl), [url]);
    public void SetBackgroundColor(Color color) => PlatformServices.Record(ServiceName, nameof(SetBackgroundColor), [color]);

    public void Load()
    {
        PlatformServices.Record(ServiceName, nameof(Load), []);
        pendingLoads++;
    }

    public void Show(bool fade, string edge, float duration, Action? completion) =>
        PlatformServices.Record(ServiceName, nameof(Show), [fade, edge, duration, completion != null]);

    public void Hide(bool fade, string edge, float duration, Action? completion) =>
        PlatformServices.Record(ServiceName, nameof(Hide), [fade, edge, duration, completion != null]);

    public void CleanCache() => PlatformServices.Record(ServiceName, nameof(CleanCache), []);

    public void Destroy()
    {
        PlatformServices.Record(ServiceName, nameof(Destroy), []);
        pendingLoads = 0;
        DestroyImmediate(this);
    }

    /// <summary>The page asking to be closed, as a real view's close button does.</summary>
    internal bool RequestClose() => ShouldClose?.Invoke(this) ?? false;

    protected override void Update()
    {
        // A listener may close the view, which drops what is still pending.
        while (pendingLoads > 0)
        {
            pendingLoads--;
            LoadComplete?.Invoke(this, false, NoBrowser);
        }
    }
}
