using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using Lua;

namespace ScriptFramework;

// Value controls: toggles, drop-down lists, switches and sliders, and the element chosen for the screen size.
public sealed partial class LuaBehaviour
{
    /// <summary>A change calls the function with the new state, then the extra values.</summary>
    [ScriptVisible]
    public void AddToggleEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param)
    {
        var changed = go?.GetComponent<Toggle>()?.OnValueChanged ?? go?.GetComponent<UIToggleEx>()?.onValueChanged;
        if (changed == null || !Usable(go, luafunc))
        {
            Unbound(param, luafunc);
            return;
        }
        var f = luafunc!;
        Record(go!, "AddToggleEvent", f, param);
        changed.RemoveAllListeners();
        changed.AddListener(isOn => CallSpread(f, isOn, param));
    }

    /// <summary>A choice calls the function with the chosen index, then the extra values.</summary>
    [ScriptVisible]
    public void AddDropDownEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param)
    {
        var dropdown = go?.GetComponent<Dropdown>();
        if (dropdown == null || !Usable(go, luafunc))
        {
            Unbound(param, luafunc);
            return;
        }
        var f = luafunc!;
        Record(go!, "AddDropDownEvent", f, param);
        dropdown.OnValueChanged.RemoveAllListeners();
        dropdown.OnValueChanged.AddListener(index => CallSpread(f, index, param));
    }

    /// <summary>A change calls the function with the new state and the extra values as one array (empty when none); earlier listeners stay.</summary>
    [ScriptVisible]
    public void AddSwitchEvent(SceneObject? go, LuaFunction? luafunc, params object?[] param)
    {
        var control = go?.GetComponent<Switch>();
        if (control == null || !Usable(go, luafunc))
        {
            Unbound(param, luafunc);
            return;
        }
        var f = luafunc!;
        Record(go!, "AddSwitchEvent", f, param);
        control.onValueChanged.AddListener(isOn =>
        {
            if (f.IsAlive) f.Call(isOn, param);
        });
    }

    /// <summary>A change calls the function with the one extra value only; the slider's value is not passed.</summary>
    [ScriptVisible]
    public void AddSliderOnChangeEvent(SceneObject? go, LuaFunction? luafunc, object? param)
    {
        var slider = go?.GetComponent<Slider>();
        if (slider == null || !Usable(go, luafunc))
        {
            Unbound([param], luafunc);
            return;
        }
        var f = luafunc!;
        Record(go!, "AddSliderOnChangeEvent", f, [param]);
        slider.OnValueChanged.RemoveAllListeners();
        slider.OnValueChanged.AddListener(_ =>
        {
            if (f.IsAlive) f.Call(param);
        });
    }

    /// <summary>Replaces the list's options by the parts of the text split on "|" and selects the index.</summary>
    [ScriptVisible]
    public void SetDropDownOptions(SceneObject? go, string? options, int selectIndex)
    {
        var dropdown = go?.GetComponent<Dropdown>();
        if (dropdown == null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions((options ?? "").Split('|'));
        dropdown.Value = selectIndex;
    }

    [ScriptVisible]
    public SceneObject? ElementSelect(SceneObject? padObj, SceneObject? phoneObj, Vector2 curScreenSize) =>
        ElementSelector.CheckElement(padObj, phoneObj, curScreenSize);
}
