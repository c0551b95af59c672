/*
 * Reports the loading progress of groups to script functions or plain actions. Watching adds a
 * listener to a list made on first use; the context's Update walks it after the queue and the
 * agent, so listeners hear the progress that frame's work left. A listener takes its script
 * function with it when it goes, by cancellation or in the walk.
 */
using Engine;
using Lua;

namespace ResGroupSystem;

public sealed partial class ResContext
{
    /// <summary>One watcher of a group's loading progress.</summary>
    public sealed class LoadingProgressListener
    {
        public int resGroupId;
        public LuaFunction? luaCall;
        public Action<float, int>? action;
        public bool destroyFlag;
    }

    List<LoadingProgressListener>? mLoadingProgressListeners;

    public void WatchGroupLoadingProgress(int resGroupId, LuaFunction luaCall) =>
        AddProgressListener(new LoadingProgressListener { resGroupId = resGroupId, luaCall = luaCall });

    public void WatchGroupLoadingProgress(int resGroupId, Action<float, int> action) =>
        AddProgressListener(new LoadingProgressListener { resGroupId = resGroupId, action = action });

    void AddProgressListener(LoadingProgressListener listener) => (mLoadingProgressListeners ??= new()).Add(listener);

    /// <summary>
    /// Release runs only for entries of this group and returns true, so RemoveAll drops exactly the
    /// listeners whose script function was disposed.
    /// </summary>
    public void CancelWatchGroupLoadingProgress(int resGroupId) =>
        mLoadingProgressListeners?.RemoveAll(l => l.resGroupId == resGroupId && Release(l));

    static bool Release(LoadingProgressListener listener)
    {
        listener.luaCall?.Dispose();
        return true;
    }

    /// <summary>
    /// Backwards, so entries can go during the walk. A listener hears the current progress each frame, hears 1 once
    /// and goes on the next frame; one whose group is gone goes silently.
    /// </summary>
    void UpdateProgressListeners()
    {
        if (mLoadingProgressListeners == null) return;
        for (var i = mLoadingProgressListeners.Count - 1; i >= 0; i--)
        {
            // A callback may cancel watches and shorten the list: with three listeners, if the
            // call at index 2 removes them all, index 1 is past the end.
            if (i >= mLoadingProgressListeners.Count) continue;
            var listener = mLoadingProgressListeners[i];
            var group = GetResGroup(listener.resGroupId);
            if (listener.destroyFlag || group == null)
            {
                mLoadingProgressListeners.RemoveAt(i);
                Release(listener);
                continue;
            }
            var progress = group.LoadingProgress;
            try { listener.luaCall?.Call(progress, listener.resGroupId); }
            catch (Exception e) when (e is LuaException or ObjectDisposedException)
            {
                EngineLog.Error($"[ResContext.Update] progress of group {listener.resGroupId} ex: {e.Message}");
            }
            listener.action?.Invoke(progress, listener.resGroupId);
            // Progress of 0.99995 counts as done, 0.999 does not.
            if (MathF.Abs(progress - 1f) < 1e-4f) listener.destroyFlag = true;
        }
        if (mLoadingProgressListeners.Count == 0) mLoadingProgressListeners = null;
    }
}
