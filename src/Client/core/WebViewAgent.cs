using Client.Platform;
using Engine;
using Engine.UI;
using Lua;

/// <summary>
/// One embedded web view over the screen rectangle of a UI element: loads an http or https page into it,
/// reports the load result once to the caller, and hides the view while the application is paused.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class WebViewAgent : IMgr
{
    [ScriptVisible]
    public WebViewAgent() { }

    const string HolderName = "WebView";
    const float ShowDuration = 0.4f;
    const string NoEdge = "none";

    SceneObject? webViewObject;
    IWebView? webViewSDK;
    bool needResume;
    bool isVisible;
    Action<bool>? onWebLoadedComplete;
    bool isDestroying;

    /// <summary>The view is made on the first page load.</summary>
    [ScriptVisible]
    public override bool Init() => true;

    /// <summary>
    /// Loads the page into the view placed over the frame's rectangle, making the view the first time.
    /// The result function hears once whether the page loaded; an address other than http or https is refused and heard as false.
    /// </summary>
    [ScriptVisible]
    public void LoadUrl(string url, SceneObject webFrame, Action<bool>? onWebLoadedComplete, bool showImmediately)
    {
        if (!webFrame || webFrame.Transform is not RectTransform frame)
        {
            EngineLog.Error("WebViewAgent invalid params! webFrame not found RectTransform!");
            return;
        }
        if (string.IsNullOrEmpty(url)) return;
        if (!IsWebAddress(url))
        {
            EngineLog.Error($"[WebViewAgent.LoadUrl] refused \"{url}\": only http and https addresses open");
            Report(onWebLoadedComplete, false);
            return;
        }
        var camera = Core.Instance.PanelMgr?.GetUICamera();
        if (!camera)
        {
            EngineLog.Error("[WebViewAgent.LoadUrl] no UI camera to place the view with");
            Report(onWebLoadedComplete, false);
            return;
        }

        var view = webViewSDK ?? CreateView();
        if (view == null)
        {
            Report(onWebLoadedComplete, false);
            return;
        }
        if (view == webViewSDK)
        {
            view.CleanCache();
            needResume = false;
        }
        webViewSDK = view;

        var corners = frame.GetWorldCorners();
        var bottomLeft = camera!.WorldToScreenPoint(corners[0]);
        var topLeft = camera.WorldToScreenPoint(corners[1]);
        var topRight = camera.WorldToScreenPoint(corners[2]);
        var top = camera.PixelHeight - (int)topLeft.Y;
        var left = (int)MathF.Ceiling(bottomLeft.X);
        var bottom = (int)MathF.Ceiling(bottomLeft.Y);
        var right = camera.PixelWidth - (int)topRight.X;

        this.onWebLoadedComplete = onWebLoadedComplete;
        view.SetInsets(top, left, bottom, right);
        view.SetUrl(url);
        view.SetBackgroundColor(new Color(0, 0, 0, 0));
        view.Load();
        isVisible = false;
        if (showImmediately) Show();
    }

    static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    IWebView? CreateView()
    {
        var core = Core.Instance.CoreObject;
        if (!core)
        {
            EngineLog.Error("[WebViewAgent.LoadUrl] no core object to hold the view");
            return null;
        }
        webViewObject = new SceneObject(HolderName) { Layer = core!.Layer };
        webViewObject.Transform.SetParent(core.Transform, false);
        var view = PlatformServices.CreateWebView(webViewObject);
        view.LoadComplete += OnLoadComplete;
        view.ShouldClose = OnShouldClose;
        return view;
    }

    [ScriptVisible]
    public void Show()
    {
        if (webViewSDK == null) return;
        webViewSDK.Show(false, NoEdge, ShowDuration, null);
        isVisible = true;
    }

    /// <summary>Hides and destroys the view; the next page load makes a new one. A call made while closing does nothing.</summary>
    [ScriptVisible]
    public void Close()
    {
        if (isDestroying) return;
        isDestroying = true;
        try
        {
            var view = webViewSDK;
            if (view != null)
            {
                view.Hide(false, NoEdge, ShowDuration, null);
                view.CleanCache();
                view.LoadComplete -= OnLoadComplete;
                view.ShouldClose = null;
                view.Destroy();
                webViewSDK = null;
            }
            if (webViewObject) EngineObject.Destroy(webViewObject);
            webViewObject = null;
            onWebLoadedComplete = null;
            needResume = false;
            isVisible = false;
        }
        finally
        {
            isDestroying = false;
        }
    }

    [ScriptVisible]
    public override void OnDestroy() => Close();

    /// <summary>The view is hidden while the application is paused and shown again on resume; whether it counts as shown stays.</summary>
    [ScriptVisible]
    public override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            if (!isVisible || webViewSDK == null) return;
            webViewSDK.Hide(false, NoEdge, ShowDuration, null);
            needResume = true;
        }
        else if (needResume)
        {
            webViewSDK?.Show(false, NoEdge, ShowDuration, null);
            needResume = false;
        }
    }

    void OnLoadComplete(IWebView view, bool success, string error)
    {
        if (!success) EngineLog.Error($"[WebViewAgent.OnLoadComplete] the page did not load: {error}");
        var callback = onWebLoadedComplete;
        onWebLoadedComplete = null;
        Report(callback, success);
    }

    bool OnShouldClose(IWebView view)
    {
        Close();
        return true;
    }

    static void Report(Action<bool>? callback, bool success)
    {
        if (callback == null) return;
        try { callback(success); }
        catch (Exception e) { EngineLog.Error("[WebViewAgent.LoadUrl] result function failed: " + e.Message); }
    }
}
