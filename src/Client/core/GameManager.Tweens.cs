using Engine;
using Lua;

namespace ScriptFramework;

public sealed partial class GameManager
{
    [ScriptVisible]
    public void DestroyTween(UITweener? tweener)
    {
        if (tweener) Destroy(tweener);
    }

    /// <summary>The callback runs at the tween's first finish only.</summary>
    [ScriptVisible]
    public void AddTweenOnFinished(UITweener? tweener, Action? endCallback)
    {
        if (!tweener || endCallback == null) return;
        var pending = endCallback;
        tweener!.AddOnFinished(() =>
        {
            var call = pending;
            pending = null;
            call?.Invoke();
        });
    }

    /// <summary>The update screen shows full progress and lets go; its component on this object is switched off.</summary>
    [ScriptVisible]
    public void OnReadyToLogin()
    {
        var hotfix = GetComponent<HotfixLoader>();
        if (hotfix == null) return;
        hotfix.OnInitialized();
        hotfix.Enabled = false;
    }
}
