using CvUIFrameWork;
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

    /// <summary>The function runs at the tween's next finish only, and is let go then (or with the tween).</summary>
    [ScriptVisible]
    public void AddTweenOnFinished(UITweener? tweener, LuaFunction? endCallback)
    {
        if (endCallback == null) return;
        if (!tweener)
        {
            endCallback.Dispose();
            return;
        }
        tweener!.Append(new FinishCallback(endCallback, oneShot: true));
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
