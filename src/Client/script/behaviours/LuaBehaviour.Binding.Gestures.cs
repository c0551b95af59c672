/*
 * Connects press, sweep and repeat gestures, and the events of item cells, to script functions. A
 * gesture method first checks its main function and control with Usable and passes everything to
 * Unbound when that fails. Otherwise it finds or adds the trigger component, records the function
 * under a slot name and lets Bind replace the event's listeners. AddItemBox works on an existing
 * UIItemBox instead: it fills the cell, starts the sprite loads it needs and binds three events
 * through BindItemEvent.
 */
using CvUIFrameWork;
using Engine;
using Engine.UI;
using Lua;
using ResGroupSystem;

namespace ScriptFramework;

// Gestures and item cells: each handler calls its function with the extra values spread.
public sealed partial class LuaBehaviour
{
    /// <summary>
    /// Shared by the two repeat methods: AddRepeatPressEventEx records its click function here and
    /// AddRepeatPressEvent releases it.
    /// </summary>
    const string RepeatClickSlot = "AddRepeatPressEventClick";
    const string ItemBoxTouchDownSlot = "AddItemBoxTouchDownCall";

    /// <summary>
    /// Reuses a trigger already on the object, so binding again adds no second one and settings
    /// from the template survive.
    /// </summary>
    static T Gesture<T>(SceneObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>Replaces the event's run-time listeners by one that calls the function, after the click notice when asked.</summary>
    void Bind(UIEvent e, SceneObject control, LuaFunction f, object?[] param, bool notice)
    {
        e.RemoveAllListeners();
        e.AddListener(() =>
        {
            // Checked at each event, because the listener stays on the control even when its
            // function has been released; a dead function also gives no click notice.
            if (!f.IsAlive) return;
            if (notice) ClickNotice(control, 0);
            CallSpread(f, param);
        });
    }

    /// <summary>A hold past the threshold (game time) calls the first function; the release after it and a short click call the others, when given.</summary>
    [ScriptVisible]
    public void AddLongPressEvent(SceneObject? go, LuaFunction? luafuncLongPress, LuaFunction? luafuncLongPressUp, LuaFunction? luafunClick,
        float durationThreshold = 1f, params object?[] param)
    {
        // Only the long-press function is required; when it is refused, the two optional ones are
        // given up with it.
        if (!Usable(go, luafuncLongPress))
        {
            Unbound(param, luafuncLongPress, luafuncLongPressUp, luafunClick);
            return;
        }
        var control = go!;
        var trigger = Gesture<LongPressEventTrigger>(control);
        trigger.durationThreshold = durationThreshold;
        // One wrapper holds the extra values for up to three records, since the same values go
        // with each function.
        var values = BoundValues.For(param);
        RecordShared(control, "AddLongPressEvent", luafuncLongPress!, values);
        Bind(trigger.onLongPress, control, luafuncLongPress!, param, notice: true);
        // A null function leaves this event as it was, so a listener bound by an earlier call
        // stays; the click below follows the same rule.
        if (luafuncLongPressUp != null)
        {
            RecordShared(control, "AddLongPressEventUp", luafuncLongPressUp, values);
            Bind(trigger.onLongPressUp, control, luafuncLongPressUp, param, notice: true);
        }
        if (luafunClick != null)
        {
            RecordShared(control, "AddLongPressEventClick", luafunClick, values);
            Bind(trigger.onClickEvent, control, luafunClick, param, notice: true);
        }
    }

    /// <summary>
    /// Binds the sweep-in event without a click notice, since a sweep is not a click.
    /// </summary>
    [ScriptVisible]
    public void AddSweepEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param)
    {
        if (!Usable(go, luafunc))
        {
            Unbound(param, luafunc);
            return;
        }
        Record(go!, "AddSweepEvent", luafunc!, param);
        Bind(Gesture<SweepEventTrigger>(go!).onSweepIn, go!, luafunc!, param, notice: false);
    }

    /// <summary>
    /// Repeats while held and the click both call the function. The threshold and interval stay the gesture's own
    /// (its template's), as panels have always had them.
    /// </summary>
    [ScriptVisible]
    public void AddRepeatPressEvent(SceneObject? go, LuaFunction? luafunc, float durationThreshold = 0f, float interval = 0.1f, params object?[] param)
    {
        if (!Usable(go, luafunc))
        {
            Unbound(param, luafunc);
            return;
        }
        var trigger = Gesture<RepeatPressEventTrigger>(go!);
        Record(go!, "AddRepeatPressEvent", luafunc!, param);
        // One function now serves both events, so a separate click function left by
        // AddRepeatPressEventEx is let go; the second Bind below replaces its listener.
        ReleaseSlot(go!, RepeatClickSlot);
        // Repeats give no click notice, otherwise a long hold would send one per interval; only
        // the click does.
        Bind(trigger.onRepeatPress, go!, luafunc!, param, notice: false);
        Bind(trigger.onClickEvent, go!, luafunc!, param, notice: true);
    }

    /// <summary>
    /// Like AddRepeatPressEvent, but the click has its own optional function. The repeat function
    /// uses the same slot name there and here, because both methods bind the same trigger event.
    /// </summary>
    [ScriptVisible]
    public void AddRepeatPressEventEx(SceneObject? go, LuaFunction? luafuncRepeat, LuaFunction? luaFunEndClick, float durationThreshold = 0f,
        float interval = 0.1f, params object?[] param)
    {
        if (!Usable(go, luafuncRepeat))
        {
            Unbound(param, luafuncRepeat, luaFunEndClick);
            return;
        }
        var trigger = Gesture<RepeatPressEventTrigger>(go!);
        var values = BoundValues.For(param);
        RecordShared(go!, "AddRepeatPressEvent", luafuncRepeat!, values);
        Bind(trigger.onRepeatPress, go!, luafuncRepeat!, param, notice: false);
        // Without an end function the click event keeps the listeners it had.
        if (luaFunEndClick == null) return;
        RecordShared(go!, RepeatClickSlot, luaFunEndClick, values);
        Bind(trigger.onClickEvent, go!, luaFunEndClick, param, notice: true);
    }

    /// <summary>
    /// Calls the function as the press begins, with no click notice; AddPressUpEvent gives the
    /// notice on release.
    /// </summary>
    [ScriptVisible]
    public void AddPressDownEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param)
    {
        if (!Usable(go, luafunc))
        {
            Unbound(param, luafunc);
            return;
        }
        Record(go!, "AddPressDownEvent", luafunc!, param);
        Bind(Gesture<PressDownEventTrigger>(go!).onDownEvent, go!, luafunc!, param, notice: false);
    }

    /// <summary>
    /// Calls the function on release, after the click notice.
    /// </summary>
    [ScriptVisible]
    public void AddPressUpEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param)
    {
        if (!Usable(go, luafunc))
        {
            Unbound(param, luafunc);
            return;
        }
        Record(go!, "AddPressUpEvent", luafunc!, param);
        Bind(Gesture<PressUpEventTrigger>(go!).onUpEvent, go!, luafunc!, param, notice: true);
    }

    /// <summary>
    /// Fills the item cell (texts, and background and icon sprites loaded into the panel's group when they change) and
    /// binds its click, release and press, each to its function with the item id given here.
    /// </summary>
    [ScriptVisible]
    public void AddItemBox(SceneObject? itemBox, int itemID, string? strBg, string? strIcon, string? strName, string? strCount, string? strTip,
        LuaFunction? luaClickFun, LuaFunction? touchDownCall = null, LuaFunction? touchUpCall = null, bool bAsyn = true)
    {
        var cell = itemBox?.GetComponent<UIItemBox>();
        if (cell == null)
        {
            Unbound(null, luaClickFun, touchDownCall, touchUpCall);
            return;
        }
        cell.SetItem(itemID, strName ?? "", strCount ?? "", strTip ?? "");
        // An empty name leaves the current background alone, and a name the cell reports as
        // unchanged starts no load; the icon below is treated alike.
        if (!string.IsNullOrEmpty(strBg) && cell.CheckBgNeedUpdate(strBg))
        {
            // Cleared before the load, so the old sprite does not stay on show while an
            // asynchronous load runs.
            cell.ClearBg();
            LoadCellSprite(cell, strBg, bAsyn, (c, sprite) => c.SetBg(sprite, strBg), c => c.uiBg);
        }
        if (!string.IsNullOrEmpty(strIcon) && cell.CheckIconNeedUpdate(strIcon))
        {
            cell.ClearIcon();
            LoadCellSprite(cell, strIcon, bAsyn, (c, sprite) => c.SetIcon(sprite, strIcon), c => c.uiItemIcon);
        }
        BindItemEvent(cell.clickEvent, itemBox!, "AddItemBoxClickFun", luaClickFun, itemID);
        BindItemEvent(cell.upEvent, itemBox!, "AddItemBoxTouchUpCall", touchUpCall, itemID);
        BindItemEvent(cell.downEvent, itemBox!, ItemBoxTouchDownSlot, touchDownCall, itemID);
    }

    /// <summary>
    /// Clears the event before looking at the function, so null leaves it without run-time
    /// listeners. The event's own number is ignored and the id captured here is passed: after
    /// AddItemBox with item 101 and then 205 on one cell, a click sends 205, because the first
    /// listener is gone.
    /// </summary>
    void BindItemEvent(UIEvent<int> e, SceneObject cell, string slot, LuaFunction? f, int itemID)
    {
        e.RemoveAllListeners();
        if (f == null) return;
        RecordEventCallBack(cell, slot, f);
        e.AddListener(_ =>
        {
            if (f.IsAlive) f.Call(itemID);
        });
    }

    void LoadCellSprite(UIItemBox cell, string resName, bool bAsyn, Action<UIItemBox, Sprite?> show, Func<UIItemBox, Image?> image) =>
        UIResManager.Instance.LoadRes<Sprite>(PanelName, eResLoadRequetType._Sprite, resName, new ResActionCallback((res, _) =>
        {
            // An asynchronous load can end after the cell has been destroyed.
            if (cell == null) return;
            show(cell, res as Sprite);
            // Listed only once the sprite is shown, and only when the cell has that image.
            if (image(cell) is { } shown) mDynamicImageList.Add(shown);
        }), bAsyn);
}
