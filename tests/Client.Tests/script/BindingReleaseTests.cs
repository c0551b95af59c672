/*
 * Guards against script references that outlive a panel's bindings. The first test binds every
 * control in one script, destroys the panel and compares the script host's handle count over many
 * rounds. The second invokes a gesture's events directly, clears the panel's bindings and invokes
 * them again, reading the record that BindingWorld keeps of the script calls.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class BindingReleaseTests
{
    // Every binding, twice over where binding again replaces, with script tables and functions among the extra values.
    const string BindEverything = """
        local function f(...) record('f', ...) end
        local t = { 1 }
        for round = 1, 2 do
          panel:AddClickEvent(Btn, function() end, t, function() end)
          panel:AddClickEventWithAudio(Icon, function() end, 3, { round })
          panel:AddUpEvent(Up, function() end, t)
          panel:AddCommonEvent(Up, 'up', function() end, { round })
          panel:AddCommonEvent(Up, 'other', function() end, { round })
          panel:AddClickEventForHyperlink(LinkText, function() end)
          panel:AddToggleEvent(Check, function() end, t)
          panel:AddToggleEvent(CheckEx, function() end)
          panel:AddDropDownEvent(List, function() end, {})
          panel:AddSwitchEvent(OnOff, function() end)
          panel:AddSliderOnChangeEvent(Volume, function() end, {})
          panel:AddLongPressEvent(Hold, function() end, function() end, function() end, 1, { round })
          panel:AddLongPressEvent(Hold, function() end, nil, nil, 1, { round })
          panel:AddSweepEvent(Hold, function() end)
          panel:AddRepeatPressEventEx(Plus, function() end, function() end, 0, 0.1, { round })
          panel:AddRepeatPressEvent(Plus, function() end, 0, 0.1, t)
          panel:AddPressDownEvent(Btn, function() end)
          panel:AddPressUpEvent(Btn, function() end)
          panel:AddItemBox(Cell, 1, '', '', 'n', '1', '', function() end, function() end, function() end)
          panel:AddInputSubmitEvent(Field, function() end)
          panel:AddInputFieldEvent(Field, function() end, 10)
          panel:AddInputFieldValueChangedEvent(Field, function() end)
          panel:AddInputFieldValidate_FilterEmoji(Field, 5)
          panel:AddInputFieldValidata_CustomPattern(Field, '[0-9]')
          panel:AddClickEvent(nil, function() end, { round })
          panel:AddToggleEvent(Btn, function() end, { round })
        end
        panel:RemoveEvent(Icon)
        """;

    [Fact]
    public void A_panel_with_every_kind_of_binding_opened_and_destroyed_a_hundred_times_leaves_no_script_reference_behind()
    {
        using var w = new BindingWorld();
        // The first round also fills the gateway's cache of the panel's function names, which it keeps.
        OpenBindAndDestroy(w);
        // The level to return to, taken once a whole round is over; the launch's own errors are
        // counted too, so that the rounds are judged by what they add.
        var before = w.Lua.HandleCount;
        var launchErrors = w.World.Errors().Count;

        // A single handle left behind per round would raise the count by 100, so even a small leak
        // shows.
        for (var i = 0; i < 100; i++) OpenBindAndDestroy(w);

        Assert.Equal(before, w.Lua.HandleCount);
        Assert.Equal(launchErrors, w.World.Errors().Count);
    }

    /// <summary>
    /// One full life of a panel. The script reaches its controls as globals, so each has to exist
    /// under its name before the bindings run; the new controls take over the names of the last
    /// round.
    /// </summary>
    static void OpenBindAndDestroy(BindingWorld w)
    {
        // Adding the panel's component also sets the script global "panel", through the Awake of
        // the TestPanel table; the binding script calls its methods on that.
        var panel = w.OpenPanel();
        var parent = panel.Transform;
        w.Control("Btn", new(-150, 0), new(40, 40), parent).AddComponent<Button>();
        w.Control("Icon", new(-100, 0), new(40, 40), parent);
        w.Control("Up", new(-50, 0), new(40, 40), parent);
        // Built by hand because Control would add an Image, and because the script gets the Text
        // component itself as LinkText, not the object.
        var link = new SceneObject("Link");
        link.Transform.SetParent(parent, false);
        w.Lua.SetGlobal("LinkText", link.AddComponent<Text>());
        w.Control("Check", new(0, 0), new(40, 40), parent).AddComponent<Toggle>();
        w.Control("CheckEx", new(50, 0), new(40, 40), parent).AddComponent<UIToggleEx>();
        w.Control("List", new(100, 0), new(40, 40), parent).AddComponent<Dropdown>();
        w.Control("OnOff", new(150, 0), new(40, 40), parent).AddComponent<Switch>();
        w.Control("Volume", new(-150, 60), new(40, 40), parent).AddComponent<Slider>();
        w.Control("Hold", new(-100, 60), new(40, 40), parent);
        w.Control("Plus", new(0, 60), new(40, 40), parent);
        w.Control("Cell", new(50, 60), new(40, 40), parent).AddComponent<UIItemBox>();
        w.Control("Field", new(100, 60), new(40, 40), parent).AddComponent<InputField>();
        // The script removes the bindings of Icon and leaves the others in place, so the
        // destruction below has to release them.
        w.Run(BindEverything);
        // Destroys at once, with no frame in between, so the handles are released before the count
        // is read. The controls are children of the panel and go with it.
        EngineObject.DestroyImmediate(panel.SceneObject);
    }

    [Fact]
    public void A_released_binding_makes_no_call_and_the_gesture_keeps_its_other_listeners()
    {
        using var w = new BindingWorld();
        var panel = w.OpenPanel();
        // Parented to the canvas, not to the panel, so the trigger does not depend on the panel's
        // object.
        var hold = w.Control("Hold", Vector2.Zero, new(40, 40));
        // The second binding replaces the long press callback; its nil arguments leave the "after"
        // and "short" callbacks of the first in place.
        w.Run("""
            panel:AddLongPressEvent(Hold, function() record('long') end, function() record('after') end, function() record('short') end)
            panel:AddLongPressEvent(Hold, function() record('long2') end, nil, nil)
            """);
        var trigger = hold.GetComponent<LongPressEventTrigger>()!;

        // The events are invoked directly, without a pointer or any waiting, so the test covers
        // the listeners and not the timing of the gesture.
        trigger.onLongPress.Invoke();
        trigger.onLongPressUp.Invoke();
        trigger.onClickEvent.Invoke();
        // Releases the bindings while the trigger stays alive; the two invocations after it must
        // be harmless and leave no call.
        panel.ClearEvent();
        trigger.onLongPress.Invoke();
        trigger.onClickEvent.Invoke();

        // Three calls, each after its click notice with panel name, control name and 0. The first
        // "long" callback is absent because it was replaced, and nothing follows from the
        // invocations after ClearEvent.
        Assert.Equal("notice(Test,Hold,0); long2(); notice(Test,Hold,0); after(); notice(Test,Hold,0); short()", w.Calls());
    }
}
