/*
 * Checks the border between Lua scripts and the input component: listeners registered through
 * methods, overrides assigned to the Evt_ members, and constants read by name. The Lua runtime
 * counts the handles it has given out, so a test can see whether replacing, dropping or destroying
 * returns them. An override's answer decides whether the component goes on with a gesture, and the
 * journal in InputWorld.Calls shows whether it did.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void Registering_replacing_and_dropping_listeners_and_overrides_a_hundred_times_then_destroying_gives_every_handle_back()
    {
        using var w = new InputWorld();
        // Taken before the script runs, this is the count that must come back once the component
        // is destroyed.
        var before = w.Lua.HandleCount;
        w.Lua.SetGlobal("input", w.Input);
        w.Lua.DoString("""
            for i = 1, 100 do
              input:RegisterClickEvent(function() end)
              input:RegisterClickEvent(function() end)
              input:RegisterDragBeginEvent(function() end)
              input:RegisterDraggingEvent(function() end)
              input:RegisterDragEndEvent(function() end)
              input:RegisterDragEndEvent(nil)
              input.Evt_OnDragBegin = function() return false end
              input.Evt_OnDragBegin = function() return false end
              input.Evt_OnClick = function() return true end
              input.Evt_OnClick = nil
              input.Evt_OnUpdate = function() return false end
              input.Evt_OnMouse1Down = function() return false end
              input.Evt_OnDragging = function() return false end
              input.Evt_OnDragEnd = function() return false end
            end
            """);
        // Eight functions stay registered after the loop: the click, drag begin and dragging
        // listeners, and the overrides for drag begin, update, mouse down, dragging and drag end.
        // The drag end listener and the click override were set to nil, so they hold no handle.
        Assert.Equal(before + 8, w.Lua.HandleCount);
        var native = 0;
        w.Input.Evt_OnUpdate += () => { native++; return false; };
        // No frame is stepped after the native subscriber was added, so its zero count shows that
        // destroying the component does not raise the update event.
        EngineObject.DestroyImmediate(w.Input.SceneObject);
        Assert.Equal(before, w.Lua.HandleCount);
        Assert.Equal(0, native);
    }

    [Fact]
    public void A_replaced_listener_is_released_and_the_new_one_is_called()
    {
        using var w = new InputWorld();
        var first = w.Function("first = true");
        w.Input.RegisterClickEvent(first);
        w.Input.RegisterClickEvent(w.Function("second = true"));
        // The old handle is released at once when it is replaced, without waiting for a frame or
        // for the component's end.
        Assert.False(first.IsAlive);
        // No layer mask is set, so the click hits nothing, but the listener is called all the
        // same.
        w.Host.Click(InputWorld.Centre);
        Assert.Null(w.Lua.GetGlobal<object>("first"));
        Assert.True(w.Global<bool>("second"));
    }

    [Fact]
    public void A_script_override_replaces_the_native_subscribers_and_true_takes_the_gesture()
    {
        using var w = new InputWorld();
        w.Lua.SetGlobal("input", w.Input);
        var native = 0;
        w.Input.Evt_OnUpdate += () => { native++; return false; };
        w.Host.Step();
        Assert.Equal(1, native);

        // An update override that answers true swallows the frame's input, presses included.
        w.Lua.DoString("input.Evt_OnUpdate = function() updates = (updates or 0) + 1 return updates <= 2 end");
        w.Host.Click(InputWorld.Centre);
        Assert.Equal(1, native);
        Assert.Empty(w.Calls);
        w.Host.Click(InputWorld.Centre);
        Assert.Equal(["down 640,360", "click 640,360"], w.Calls);

        // Answering false leaves the gesture to the component. The three steps are needed because
        // a mouse drag begins one frame after it passes the threshold.
        w.Lua.DoString("input.Evt_OnDragBegin = function() began = true return false end");
        w.Host.SetPointer(InputWorld.Centre, true);
        w.Host.Step();
        w.Host.SetPointer(InputWorld.Centre + new Vector2(50, 0), true);
        w.Host.Step(3);
        Assert.True(w.Global<bool>("began"));
        Assert.Contains("drag begin", w.Calls);
    }

    [Fact]
    public void Scripts_read_the_scene_constants_and_look_up_layers_by_name()
    {
        using var w = new InputWorld();
        // Numbers come back from Lua as doubles, so the expected values are doubles too. The mask
        // for the two layers joins bits 9 and 10: 512 + 1024 = 1536.
        var r = w.Lua.DoString("""
            local C = GameFramework.ConstDefine
            C.InvalidPosition = Vector3.New(1, 2, 3)
            return #C.OurLayers, C.OurLayers[1], #C.OurTags, C.AnimMarch == C.AnimMove, C.RenderQueue_AlphaTest,
              Engine.Layers.NameToLayer(C.Layer_Hide), Engine.Layers.GetMask(C.Layer_Buildings, C.Layer_NPC),
              Engine.Layers.NameToLayer(C.Layer_UI), Engine.Layers.NameToLayer(C.Layer_Water)
            """);
        Assert.Equal([19.0, "Ground", 0.0, true, 2450.0, 26.0, (double)((1 << 9) | (1 << 10)), 5.0, 4.0], r);
        Assert.Equal(new Vector3(1, 2, 3), GameFramework.ConstDefine.InvalidPosition);
        // The field is static and outlives this world, so it is set here to keep later tests from
        // reading (1, 2, 3).
        GameFramework.ConstDefine.InvalidPosition = new Vector3(float.MaxValue);
    }
}
