using CvUIFrameWork;
using Engine;
using Engine.UI;
using Lua;

namespace GameFramework;

/// <summary>
/// Routes a control's click, sweep and becoming visible or invisible to script functions, one registration per
/// control. It owns the functions and the values handed with them: a registration that replaces another lets go
/// of what the new one does not hold, and removing, clearing or destroying lets go of everything. A listener left on
/// a control by a registration that is gone calls nothing.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class ModelUIBehaviour : Component
{
    /// <summary>The functions of one control's registration and the values its listeners pass on.</summary>
    sealed class Registration(LuaFunction[] functions, object?[] param)
    {
        public readonly LuaFunction[] Functions = functions;
        public readonly object?[] Param = param;

        /// <summary>Releases every function and value that the next registration does not hold itself.</summary>
        public void ReleaseExcept(Registration? next)
        {
            foreach (var f in Functions)
                if (!Holds(next?.Functions, f)) f.Dispose();
            foreach (var v in Param)
                if (v is LuaHandle h && !Holds(next?.Param, h)) h.Dispose();
        }
    }

    /// <summary>Handles are told apart by reference: two handles of one script function are two things to release.</summary>
    static bool Holds<T>(T[]? held, object handle) => held != null && Array.Exists(held, h => ReferenceEquals(h, handle));

    readonly Dictionary<SceneObject, Registration> buttons = new();

    protected override void OnDestroy() => ClearClick();

    /// <summary>A click on the control's button calls the function with the control, then the values given, in order.</summary>
    [ScriptVisible]
    public void AddClickEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param)
    {
        var button = go?.GetComponent<Button>();
        if (button == null || luafunc == null)
        {
            Unused(param, luafunc);
            return;
        }
        var registration = RecordEventCallBack(go!, [luafunc], param);
        var control = go!;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            if (!Registered(control, registration, luafunc)) return;
            if (param.Length == 0) luafunc.Call(control);
            else luafunc.LazyCall([control, .. param]);
        });
    }

    /// <summary>A sweep over the control's sweep trigger calls the function with the values given.</summary>
    [ScriptVisible]
    public void AddSweepEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param)
    {
        var trigger = go?.GetComponent<SweepEventTrigger>();
        if (trigger == null || luafunc == null)
        {
            Unused(param, luafunc);
            return;
        }
        var registration = RecordEventCallBack(go!, [luafunc], param);
        Listen(trigger.onSweepIn, go!, registration, luafunc);
    }

    /// <summary>
    /// The object's coming into some camera's view calls the first function and its leaving every view the second,
    /// each with the values given; the object gets a visibility trigger when it has none.
    /// </summary>
    [ScriptVisible]
    public void AddBecameEvent(SceneObject? go, LuaFunction? luafunVisible, LuaFunction? luafunInVisible, params object?[] param)
    {
        if (go == null || luafunVisible == null || luafunInVisible == null)
        {
            Unused(param, luafunVisible, luafunInVisible);
            return;
        }
        var trigger = go.GetComponent<BecameEventTrigger>() ?? go.AddComponent<BecameEventTrigger>();
        var registration = RecordEventCallBack(go, [luafunVisible, luafunInVisible], param);
        Listen(trigger.mVisibleEvent, go, registration, luafunVisible);
        Listen(trigger.mInvisibleEvent, go, registration, luafunInVisible);
    }

    /// <summary>Forgets the control's registration and lets go of its functions.</summary>
    [ScriptVisible]
    public void RemoveClick(SceneObject? go)
    {
        if (go != null && buttons.Remove(go, out var registration)) registration.ReleaseExcept(null);
    }

    [ScriptVisible]
    public void ClearClick()
    {
        foreach (var registration in buttons.Values) registration.ReleaseExcept(null);
        buttons.Clear();
    }

    /// <summary>Stores the control's registration in place of its last one.</summary>
    Registration RecordEventCallBack(SceneObject go, LuaFunction[] functions, object?[] param)
    {
        var registration = new Registration(functions, param);
        if (buttons.Remove(go, out var previous)) previous.ReleaseExcept(registration);
        buttons[go] = registration;
        return registration;
    }

    /// <summary>Replaces the event's listeners by one that calls the function with the registration's values.</summary>
    void Listen(UIEvent e, SceneObject control, Registration registration, LuaFunction f)
    {
        e.RemoveAllListeners();
        e.AddListener(() =>
        {
            if (!Registered(control, registration, f)) return;
            if (registration.Param.Length == 0) f.Call();
            else f.LazyCall(registration.Param);
        });
    }

    bool Registered(SceneObject control, Registration registration, LuaFunction f) =>
        f.IsAlive && buttons.TryGetValue(control, out var current) && ReferenceEquals(current, registration);

    /// <summary>What a script handed to a registration that registers nothing is let go at once.</summary>
    static void Unused(object?[]? param, params LuaFunction?[] functions)
    {
        foreach (var f in functions) f?.Dispose();
        if (param == null) return;
        foreach (var v in param) (v as LuaHandle)?.Dispose();
    }
}
