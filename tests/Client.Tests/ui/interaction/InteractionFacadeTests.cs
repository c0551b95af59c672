/*
 * Drives the accordion and the drag control through their Lua faces and checks what comes back:
 * calls recorded by the scripts, lines in the log, and the number of script handles still held.
 * The two builders put a control and its face on one inactive object, wire up the templates and
 * only then activate it. A test publishes the face as a Lua global, runs a script whose callbacks
 * call record, and compares the text that w.Calls() returns. The handle test repeats one whole
 * panel life and expects the count to stay level.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>The accordion's and drag and drop's script faces, and what every interaction face lets go of.</summary>
public sealed class InteractionFacadeTests
{
    /// <summary>An accordion with its face under the parent: content, header and row templates.</summary>
    static UIAccordionScript Accordion(BindingWorld w, Transform parent, bool test = false)
    {
        var o = w.Control("Accordion", Vector2.Zero, new Vector2(200, 200), parent);
        // Stays inactive until the templates and the face's settings are assigned, so whatever
        // runs on activation finds them in place. Activating earlier would let the test mode start
        // on an accordion without content.
        o.SetActive(false);
        var accordion = o.AddComponent<UIAccordion>();
        accordion.uiContent = w.Control("Content", Vector2.Zero, new Vector2(200, 200), o.Transform);
        accordion.uiItemTemplete = w.Control("Header", Vector2.Zero, new Vector2(200, 20), o.Transform);
        accordion.uiDetailTemplete = w.Control("Row", Vector2.Zero, new Vector2(200, 20), o.Transform);
        var face = o.AddComponent<UIAccordionScript>();
        (face.uiIsTest, face.uiItemCount, face.uiTestCount) = (test, 2, 2);
        o.SetActive(true);
        return face;
    }

    /// <summary>Two drop zones "A" and "B" with a card template and the drag face under the parent.</summary>
    static UIDragScript Drag(BindingWorld w, Transform parent, bool test = false, string firstZone = "A")
    {
        var o = w.Control("Drag", Vector2.Zero, new Vector2(200, 200), parent);
        o.SetActive(false);
        var drag = o.AddComponent<UIDrag>();
        // The object's name is "Zone" plus the zone's name, so zone "B" is the object ZoneB that
        // GetZoneGameObject('B') hands to the script below.
        foreach (var name in new[] { firstZone, "B" })
        {
            var zone = w.Control("Zone" + name, Vector2.Zero, new Vector2(100, 100), o.Transform).AddComponent<UIDropZone>();
            zone.uiZoneName = name;
            drag.uiDropZoneList.Add(zone);
        }
        var card = w.Control("Card", Vector2.Zero, new Vector2(20, 20), o.Transform);
        // Switched off on its own account, so the template remains inactive when the parent is
        // activated.
        card.SetActive(false);
        drag.uiDragTemplete = card.AddComponent<UIDraggable>();
        var face = o.AddComponent<UIDragScript>();
        face.uiIsTest = test;
        o.SetActive(true);
        return face;
    }

    [Fact]
    public void The_accordion_face_forwards_the_data_and_calls_the_scripts_with_the_callbacks_arguments()
    {
        using var w = new BindingWorld();
        w.Lua.SetGlobal("acc", Accordion(w, w.OpenPanel().Transform));
        w.Run("""
            acc:SetLuaWrapItem(function(name, obj, flag) record('item', name, obj.Name, flag) end)
            acc:SetLuaWrapDetail(function(name, obj, data, index, flag) record('detail', name, obj.Name, data, index, flag) end)
            acc:SetLuaClick(function(...) record('click', ...) end)
            acc:AddData('A', 4, 1)
            acc:AddData('A', 5, 2)
            acc:Show()
            acc:UpdateItemData('A', 0, 6, 'again')
            """);
        // Rows come out with the later entry first: data 5, added second with 2, takes row A_0,
        // and data 4 takes A_1. The click on data 4 at index 1 arrives though the test sends no
        // pointer input. UpdateItemData then wraps row 0 alone again, with the new data 6, and its
        // last argument arrives as the flag, which is empty in the first fill.
        Assert.Equal("item(A,A,); detail(A,A_0,5,0,); detail(A,A_1,4,1,); click(A,4,1); detail(A,A_0,6,0,again)", w.Calls());
    }

    [Fact]
    public void An_accordion_face_without_an_accordion_says_so_and_stays_inert()
    {
        using var w = new BindingWorld();
        // No UIAccordion stands beside the face, so both calls below must return without throwing;
        // the error in the log is the only trace they leave.
        var face = w.Control("Lonely", Vector2.Zero, Vector2.One).AddComponent<UIAccordionScript>();
        face.SetDataCount("A", 2);
        face.Show();
        Assert.Contains("UIAccordionScript Need UIAccordion templete", w.World.Errors());
    }

    [Fact]
    public void In_test_mode_the_accordion_fills_itself_before_its_first_frame_and_reports_to_the_log()
    {
        using var w = new BindingWorld();
        // Neither a script nor a call to Show is involved: the test flag alone makes the face add
        // its items and show them.
        Accordion(w, w.OpenPanel().Transform, test: true);
        w.Host.Step();
        // The face's own reports are told from other log lines by the arrow. The first three and
        // the last are pinned, which leaves the number of lines between them open.
        var lines = w.World.Messages().Where(m => m.Contains("->>>")).ToList();
        Assert.Equal(" Item ->>> Item0 > Item0 > ", lines[0]);
        Assert.Equal(" Item ->>> Item1 > Item1 > ", lines[1]);
        Assert.Equal(" Details ->>> Item0 > Item0_0 > 0", lines[2]);
        Assert.Equal(" OnClickDetails!! ->>> Item0 > 1 > ", lines[^1]);
    }

    [Fact]
    public void The_drag_face_calls_the_scripts_with_zone_id_value_and_object_and_its_test_mode_reports_to_the_log()
    {
        using var w = new BindingWorld();
        var face = Drag(w, w.OpenPanel().Transform);
        w.Host.Step();
        // The camera has to be in place before drag:Show(); the test-mode faces further down get
        // none, and the log then asks for one.
        face.GetComponent<UIDrag>()!.SetCamera(new SceneObject("Cam").AddComponent<Camera>());
        w.Lua.SetGlobal("drag", face);
        w.Run("""
            drag:SetWrapCall(function(zone, id, param, obj) record('wrap', zone, id, param.tag, obj.Name) end)
            record('added', drag:AddData('A', 3, { tag = 'x' }), drag:AddData('Nope', 4, {}))
            drag:Show()
            record('zone', drag:GetZoneGameObject('B').Name)
            """);
        // The card is wrapped in Show and not in AddData, so 'added' is recorded first. AddData
        // answers false for the unknown zone 'Nope', and that entry is never wrapped. The card's
        // object is named after its id, 3, and the Lua table comes back with its tag intact.
        Assert.Equal("added(true,false); wrap(A,3,x,3); zone(ZoneB)", w.Calls());

        // These two faces share one log with the first, so the assertions show that each message
        // was written but not by which face.
        Drag(w, w.OpenPanel().Transform, test: true);
        Drag(w, w.OpenPanel().Transform, test: true, firstZone: "");
        w.Host.Step();
        Assert.Contains("在Show之前，请先设置相机", w.World.Errors());
        Assert.Contains("请先给拖动区域会命名.", w.World.Errors());
    }

    [Fact]
    public void Scripts_read_and_set_check_boxes_and_switches_and_flip_them()
    {
        using var w = new BindingWorld();
        var check = w.Control("Check", Vector2.Zero, new Vector2(20, 20)).AddComponent<UIToggleEx>();
        var onOff = w.Control("OnOff", Vector2.Zero, new Vector2(40, 20)).AddComponent<Switch>();
        w.Lua.SetGlobal("check", check);
        w.Lua.SetGlobal("onOff", onOff);
        w.Run("""
            check.isSetOnValeuChange = true
            check.isOn = true
            record('check', check.isOn, check.group == nil, check.toggleTransition)
            onOff.TransitionDuration = 0.5
            onOff:OnSubmit(nil)
            record('switch', onOff.isOn, onOff.TransitionDuration, onOff.isTweening, onOff.selectedPanel == nil)
            check:Rebuild()
            """);
        // One OnSubmit leaves the switch off, so a new Switch starts on. No frame runs between the
        // submit and the reading, and isTweening is still false there despite the half-second
        // duration.
        Assert.Equal("check(true,true,1); switch(false,0.5,false,true)", w.Calls());
        Assert.True(check.isOn);
    }

    [Fact]
    public void Panels_with_the_three_faces_and_their_functions_opened_and_destroyed_a_hundred_times_leave_no_script_reference_behind()
    {
        using var w = new BindingWorld();
        // A first round before counting takes up whatever is created once and kept, such as the
        // three globals. Later rounds overwrite those globals, so they add nothing, while a single
        // handle lost per panel would raise the count by 100.
        OpenUseAndDestroy(w);
        var before = w.Lua.HandleCount;

        for (var i = 0; i < 100; i++) OpenUseAndDestroy(w);

        Assert.Equal(before, w.Lua.HandleCount);
    }

    static void OpenUseAndDestroy(BindingWorld w)
    {
        var panel = w.OpenPanel();
        var tabs = w.Control("Tabs", Vector2.Zero, new Vector2(100, 100), panel.Transform);
        tabs.AddComponent<UITabGroup>();
        w.Lua.SetGlobal("tabs", tabs.AddComponent<UITabGroupScript>());
        w.Lua.SetGlobal("acc", Accordion(w, panel.Transform));
        var drag = Drag(w, panel.Transform);
        w.Lua.SetGlobal("drag", drag);
        w.Host.Step();
        drag.GetComponent<UIDrag>()!.SetCamera(new SceneObject("Cam").AddComponent<Camera>());
        // The second pass replaces every callback of the first, so replaced functions must be let
        // go as well as those still set at the end. The event also gets the same function twice,
        // and the table refused for zone 'Nope' must not be kept either.
        w.Run("""
            local f = function() end
            for round = 1, 2 do
              tabs:SetLuaCall(function() end)
              tabs.OnLocationEvent:Add(f)
              acc:SetLuaClick(function() end)
              acc:SetLuaWrapItem(function() end)
              acc:SetLuaWrapDetail(function() end)
              drag:SetWrapCall(function() end)
              drag:SetDropCall(function() end)
              drag:SetEnterCall(function() end)
              drag:SetOutCall(function() end)
              drag:AddData('A', round, { round = round })
              drag:AddData('Nope', round, {})
            end
            tabs.OnLocationEvent:Add(function() end)
            acc:SetDataCount('A', 2)
            acc:Show()
            drag:Show()
            """);
        // Destroys the panel with all three faces beneath it; the step after it gives cleanup left
        // for the next frame its turn before the handles are counted.
        EngineObject.DestroyImmediate(panel.SceneObject);
        w.Host.Step();
    }
}
