using Engine;
using Lua;

namespace CvUIFrameWork;

// Finish callbacks. The tween owns every entry in its lists: an entry it drops (replaced, removed, refused as a
// duplicate, a one-shot entry after its call, or with the tween) lets go of its script function there and then.
public abstract partial class UITweener
{
    const string NoListWarning = "Attempting to add a callback to a list that's null";

    /// <summary>Called, in order, when a Once tween reaches its end; scripts may set it to none.</summary>
    [ScriptVisible, NonSerialized]
    public List<FinishCallback>? onFinished = new();

    // The list set aside while its callbacks run.
    List<FinishCallback>? mTemp;

    /// <summary>The callback alone, lasting.</summary>
    public void SetOnFinished(Action callback) => Replace(new FinishCallback(callback));

    [ScriptVisible]
    public void SetOnFinished(LuaFunction? callback) => Replace(Entry(callback, oneShot: false));

    /// <summary>A copy of the entry alone, with the entry's own one-shot flag.</summary>
    [ScriptVisible]
    public void SetOnFinished(FinishCallback? entry) => Replace(entry?.Copy(entry.oneShot));

    public void SetOnFinishedOneShot(Action callback) => Replace(new FinishCallback(callback, oneShot: true));

    [ScriptVisible]
    public void SetOnFinishedOneShot(LuaFunction? callback) => Replace(Entry(callback, oneShot: true));

    [ScriptVisible]
    public void SetOnFinishedOneShot(FinishCallback? entry) => Replace(entry?.Copy(oneShot: true));

    /// <summary>Appends the callback, lasting, unless an equal one is there.</summary>
    public void AddOnFinished(Action callback) => Append(new FinishCallback(callback));

    [ScriptVisible]
    public void AddOnFinished(LuaFunction? callback) => Append(Entry(callback, oneShot: false));

    /// <summary>Appends a copy of the entry with its own one-shot flag, unless an equal one is there.</summary>
    [ScriptVisible]
    public void AddOnFinished(FinishCallback? entry)
    {
        if (entry == null || IsDestroyed) return;
        if (onFinished == null) EngineLog.Warning(NoListWarning);
        else if (!onFinished.Contains(entry)) onFinished.Add(entry.Copy(entry.oneShot));
    }

    /// <summary>Removes the first equal entry, and from the set-aside list too while the callbacks run.</summary>
    [ScriptVisible]
    public bool RemoveOnFinished(FinishCallback? entry)
    {
        if (entry == null) return false;
        var removed = RemoveFirst(onFinished, entry);
        return RemoveFirst(mTemp, entry) | removed;
    }

    /// <summary>The same for the entry that calls this script function.</summary>
    [ScriptVisible]
    public bool RemoveOnFinished(LuaFunction? callback)
    {
        if (callback == null) return false;
        var probe = new FinishCallback(callback);
        try { return RemoveOnFinished(probe); }
        finally { probe.Release(); }
    }

    static FinishCallback? Entry(LuaFunction? callback, bool oneShot) => callback == null ? null : new FinishCallback(callback, oneShot);

    void Replace(FinishCallback? entry)
    {
        if (entry == null) return;
        if (onFinished == null || IsDestroyed)
        {
            if (!IsDestroyed) EngineLog.Warning(NoListWarning);
            entry.Release();
            return;
        }
        ReleaseAll(onFinished);
        onFinished.Add(entry);
    }

    /// <summary>Appends an entry the tween takes over (released at once when refused as a duplicate).</summary>
    internal void Append(FinishCallback? entry)
    {
        if (entry == null) return;
        if (onFinished == null) EngineLog.Warning(NoListWarning);
        else if (!IsDestroyed && !onFinished.Contains(entry))
        {
            onFinished.Add(entry);
            return;
        }
        entry.Release();
    }

    /// <summary>
    /// The script function hears this tween's next end once, and is released then or with the tween. A tween that
    /// ended inside its Begin (no duration) has no end left to come, so the function is called now; a failure is logged
    /// as the caller's.
    /// </summary>
    internal void AppendOneShot(LuaFunction? function, string caller)
    {
        if (function == null) return;
        if (duration > 0f)
        {
            Append(new FinishCallback(function, oneShot: true));
            return;
        }
        try { function.Call(); }
        catch (Exception e) when (e is LuaException or ObjectDisposedException) { EngineLog.Error($"[{caller}] {e.Message}"); }
        finally { function.Dispose(); }
    }

    static bool RemoveFirst(List<FinishCallback>? list, FinishCallback entry)
    {
        var at = list?.IndexOf(entry) ?? -1;
        if (at < 0) return false;
        var removed = list![at];
        list.RemoveAt(at);
        removed.Release();
        return true;
    }

    static void ReleaseAll(List<FinishCallback>? list)
    {
        if (list == null) return;
        foreach (var e in list) e.Release();
        list.Clear();
    }

    /// <summary>
    /// Runs the finish callbacks of an end. Entries added meanwhile go to a fresh list and run at the next end; the
    /// lasting ones are put back after them.
    /// </summary>
    void RunFinishCallbacks()
    {
        current = this;
        try
        {
            if (onFinished == null) return;
            var list = mTemp = onFinished;
            onFinished = new List<FinishCallback>();
            for (var i = 0; i < list.Count;)
            {
                var entry = list[i];
                try { entry.Execute(); }
                catch (Exception e) { EngineLog.Error("[UITweener.OnFinished] " + (e.InnerException ?? e).Message); }
                if (i >= list.Count) break;
                // A callback removed entries before this one: the entry now standing here is the next to run.
                if (!ReferenceEquals(list[i], entry)) continue;
                if (entry.oneShot)
                {
                    list.RemoveAt(i);
                    entry.Release();
                }
                else i++;
            }
            foreach (var entry in list)
            {
                if (onFinished == null) EngineLog.Warning(NoListWarning);
                else if (!onFinished.Contains(entry))
                {
                    onFinished.Add(entry);
                    continue;
                }
                entry.Release();
            }
            list.Clear();
        }
        finally
        {
            mTemp = null;
            current = null;
            // Destroyed by one of its own callbacks: what they added since goes too.
            if (IsDestroyed) ReleaseAll(onFinished);
        }
    }

    protected override void OnDestroyed()
    {
        ReleaseAll(onFinished);
        ReleaseAll(mTemp);
    }
}
