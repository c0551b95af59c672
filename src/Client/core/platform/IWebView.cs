using Engine;

namespace Client.Platform;

/// <summary>An embedded web view living on a scene object, drawn over the screen between its insets.</summary>
public interface IWebView
{
    /// <summary>After each load: the view, whether the page loaded, and the error text when it did not.</summary>
    event Action<IWebView, bool, string>? LoadComplete;

    /// <summary>The page asks to close the view; the answer says whether it may.</summary>
    Func<IWebView, bool>? ShouldClose { get; set; }

    /// <summary>Distances in screen pixels from the top, left, bottom and right screen edges.</summary>
    void SetInsets(int top, int left, int bottom, int right);
    void SetUrl(string url);
    void SetBackgroundColor(Color color);
    void Load();
    void Show(bool fade, string edge, float duration, Action? completion);
    void Hide(bool fade, string edge, float duration, Action? completion);
    void CleanCache();
    void Destroy();
}
