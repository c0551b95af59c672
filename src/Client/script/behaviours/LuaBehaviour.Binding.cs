using Engine;
using Lua;

namespace ScriptFramework;

// The control bindings: scripts attach their functions to the panel's controls; the panel owns every handle they
// hand over and releases it when the slot is bound again, when the control's bindings are removed or when the panel goes.
public sealed partial class LuaBehaviour
{
    const float ClickInterval = 0.25f;

    readonly Dictionary<SceneObject, LuaFunctionInfo> buttons = new();
    float mLastClickTime;

    internal void RecordEventCallBack(SceneObject? go, string strFlag, LuaFunction luafunc) => Record(go, strFlag, luafunc);

    /// <summary>Records the function in its slot with the extra values its handler passes on.</summary>
    void Record(SceneObject? go, string strFlag, LuaFunction luafunc, object?[]? param = null) =>
        RecordShared(go, strFlag, luafunc, param == null ? null : BoundValues.For(param));

    /// <summary>For one binding's several slots whose handlers pass on the same extra values.</summary>
    void RecordShared(SceneObject? go, string strFlag, LuaFunction luafunc, BoundValues? values)
    {
        if (go == null) return;
        if (!buttons.TryGetValue(go, out var info)) buttons[go] = info = new LuaFunctionInfo();
        info.AddEvent(strFlag, luafunc, values);
    }

    void ReleaseSlot(SceneObject go, string strFlag)
    {
        if (buttons.TryGetValue(go, out var info)) info.RemoveSlot(strFlag);
    }

    /// <summary>Forgets the control's bindings; its handlers stay attached but call nothing until it is bound again.</summary>
    [ScriptVisible]
    public void RemoveEvent(SceneObject? go)
    {
        if (go == null || !buttons.Remove(go, out var info)) return;
        info.ClearEvent();
    }

    [ScriptVisible]
    public void ClearEvent()
    {
        foreach (var info in buttons.Values) info.ClearEvent();
        buttons.Clear();
    }

    /// <summary>
    /// One accepted click per panel every 0.25 s of unscaled time, none while the game manager locks the UI;
    /// a refused click leaves the last click's time alone.
    /// </summary>
    internal bool IsValidOnClick()
    {
        if (Core.Instance.GameMgr is { } game && game && Time.GameTime <= game.UIInputLockTime) return false;
        var now = Time.UnscaledTime;
        if (now - mLastClickTime <= ClickInterval) return false;
        mLastClickTime = now;
        return true;
    }

    void ClickNotice(SceneObject control, int audioId)
    {
        if (Core.Instance.GlobalBehaviourMgr is { } global && global) global.OnBtnClickOverEvent(SceneObject.Name, control.Name, audioId);
    }

    /// <summary>Releases what a script handed to a binding that binds nothing.</summary>
    static void Unbound(object?[]? param, LuaFunction? f1, LuaFunction? f2 = null, LuaFunction? f3 = null)
    {
        f1?.Dispose();
        f2?.Dispose();
        f3?.Dispose();
        if (param != null)
            foreach (var v in param) (v as LuaHandle)?.Dispose();
    }

    static bool Usable(SceneObject? go, LuaFunction? f) => go != null && f is { IsAlive: true };

    /// <summary>The call of most handlers: the extra values spread after the fixed arguments, if any.</summary>
    static void CallSpread(LuaFunction f, object?[] param)
    {
        if (!f.IsAlive) return;
        if (param.Length == 0) f.Call();
        else f.LazyCall(param);
    }

    static void CallSpread<T>(LuaFunction f, T first, object?[] param)
    {
        if (!f.IsAlive) return;
        if (param.Length == 0) f.Call(first);
        else f.LazyCall([first, .. param]);
    }

    [ScriptVisible]
    public void AddClickEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param) => BindClick(go, luafunc, 0, param);

    [ScriptVisible]
    public void AddClickEventWithAudio(SceneObject? go, LuaFunction? luafunc, int audioId, params object?[] param) => BindClick(go, luafunc, audioId, param);

    void BindClick(SceneObject? go, LuaFunction? luafunc, int audioId, object?[] param)
    {
        if (!Usable(go, luafunc))
        {
            Unbound(param, luafunc);
            return;
        }
        var control = go!;
        var f = luafunc!;
        Record(control, "AddClickEvent", f, param);
        void Click()
        {
            if (!f.IsAlive || !IsValidOnClick()) return;
            ClickNotice(control, audioId);
            CallSpread(f, control, param);
        }
        if (control.GetComponent<Engine.UI.Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(Click);
        }
        else EventTriggerListener.Get(control).onClick = _ => Click();
    }

    /// <summary>A release calls the function with the extra values as one array, or with nothing when there are none.</summary>
    [ScriptVisible]
    public void AddUpEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param)
    {
        if (!Usable(go, luafunc))
        {
            Unbound(param, luafunc);
            return;
        }
        var f = luafunc!;
        Record(go!, "AddUpEvent", f, param);
        EventTriggerListener.Get(go!).onUp = _ =>
        {
            if (!f.IsAlive) return;
            if (param.Length == 0) f.Call();
            else f.Call(param);
        };
    }

    /// <summary>Only "up" binds: a release calls the function with the one extra value. It shares the release slot.</summary>
    [ScriptVisible]
    public void AddCommonEvent(SceneObject? go, string? strEvent, LuaFunction? luafunc, object? param)
    {
        if (!Usable(go, luafunc) || strEvent != "up")
        {
            Unbound([param], luafunc);
            return;
        }
        var f = luafunc!;
        Record(go!, "AddUpEvent", f, [param]);
        EventTriggerListener.Get(go!).onUp = _ =>
        {
            if (f.IsAlive) f.Call(param);
        };
    }

    /// <summary>A click on a link of the rich text calls the function with the link's id, text and index.</summary>
    [ScriptVisible]
    public void AddClickEventForHyperlink(Engine.UI.Text? richText, LuaFunction? luafunc)
    {
        if (richText == null || !Usable(richText.SceneObject, luafunc))
        {
            Unbound(null, luafunc);
            return;
        }
        var f = luafunc!;
        var go = richText.SceneObject;
        RecordEventCallBack(go, "AddClickEventForHyperlink", f);
        var handler = go.GetComponent<LinkSelectionHandler>() ?? go.AddComponent<LinkSelectionHandler>();
        handler.onLinkSelection = (id, text, index) =>
        {
            if (f.IsAlive) f.Call(id, text, index);
        };
    }
}
