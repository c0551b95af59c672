/*
 * Gives script functions to the text and control components of a panel and checks that the right
 * ones are called and that none stays held. Panel builds the parts, Round is the script that hands
 * over and replaces the functions, and ShowAndDestroy joins the two and destroys the panel. The
 * test runs one cycle long enough for the callbacks, then a hundred short ones, and compares the
 * handle counts.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ScriptFramework;

namespace Client.Tests;

/// <summary>The text and control faces as panel scripts use them, and what the script functions they hand over cost.</summary>
public sealed class TextControlScriptTests : IDisposable
{
    readonly BindingWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>A panel with a number, a line, a bar, a bar without its component, a time picker and a paged view.</summary>
    LuaBehaviour Panel()
    {
        var panel = w.OpenPanel();
        SceneObject Part(string name) => w.Control(name, Vector2.Zero, new(100, 40), panel.Transform);
        Part("Gold").AddComponent<Text>();
        Part("Line").AddComponent<Text>();
        var level = Part("Level");
        level.AddComponent<Slider>();
        level.AddComponent<UISmoothSlider>();
        w.Lua.SetGlobal("level", level.AddComponent<UISmoothSliderScript>());
        // Has no UISmoothSlider beside it, so that the script's SetCallBack takes its error path,
        // which the test expects in the log.
        w.Lua.SetGlobal("broken", Part("Broken").AddComponent<UISmoothSliderScript>());
        var clock = Part("Clock");
        clock.AddComponent<UITimerPicker>();
        w.Lua.SetGlobal("clock", clock.AddComponent<UITimerPickerScript>());
        var view = Part("View");
        var pages = Part("Pages");
        pages.Transform.SetParent(view.Transform, false);
        pages.AddComponent<GridLayoutGroup>();
        var paged = view.AddComponent<PageViewScript>();
        paged.ContentRoot = pages;
        w.Lua.SetGlobal("view", paged);
        return panel;
    }

    /// <summary>
    /// Functions are handed over more than once so that earlier ones must be let go. In the
    /// expected calls "replaced" is missing, as a later roll took its place, while "lap" and
    /// "level" both appear: nil for one of the bar's callbacks leaves the one set before. The bar
    /// runs from 0.5 to 1.25 and so passes one full lap.
    /// </summary>
    const string Round = """
        local f = function() end
        UITextSpringNumberScript.NumberStartGoto(Gold, 0, 0, 10, 1, '', 1, 0, function() end)
        UITextSpringNumberScript.NumberStartGoto(Gold, 0, 0, 10, 1, '', 1, 0, function(v) record('replaced', v) end)
        UITextSpringNumberScript.NumberStartGoto(Gold, 0, 0, 10, 1, '', 0, 0, function() end)
        local number = Gold:GetComponent(typeof(UITextSpringNumberScript))
        if number == nil then number = Util.AddComponent(Gold, '', 'UITextSpringNumberScript') end
        number:StartGoto(4, 0, 5, 1, '', 1, 0, function(v) record('rolled', v) end)
        level:SetCallBack(f, f)
        level:SetCallBack(function(lap) record('lap', lap) end, nil)
        level:SetCallBack(nil, function(v) record('level', string.format('%.2f', v)) end)
        broken:SetCallBack(f, f)
        clock:GetTime(function() end)
        Util.ShowTypeWriterEffect(Line, 'abc', 30, function() end)
        Util.ShowTypeWriterEffect(Line, 'abc', 30, function() record('typed') end)
        view:SetLuaCall(f)
        view:SetLuaCall(function(i) record('page', i) end)
        view:InitPageView(2)
        level:SetStartValue(0.5)
        level:UpdateEndValue(1.25)
        """;

    [Fact]
    public void A_panel_of_rolls_bars_pickers_lines_and_pages_shown_and_destroyed_a_hundred_times_leaves_no_script_function_behind()
    {
        ShowAndDestroy(1.6f);
        Assert.Equal("page(0); typed(); lap(1); rolled(5); level(1.25)", w.Calls());
        Assert.Contains("[UISmoothSliderScript.SetCallBack] Broken has no UISmoothSlider", w.World.Errors());

        // Counted after a full cycle, so handles that stay from first use belong to the baseline.
        var handles = w.Lua.HandleCount;
        // With no waiting, the panels go while their rolls and typing are unfinished, so the
        // functions must be released by the destruction and not by a normal end.
        for (var i = 0; i < 100; i++) ShowAndDestroy(0);
        w.Calls();
        // A single function lost per cycle would show up as 100 extra handles.
        Assert.Equal(handles, w.Lua.HandleCount);
    }

    void ShowAndDestroy(float seconds)
    {
        var panel = Panel();
        // Round uses Gold and Line by name, and Panel sets no globals for them, so they are named
        // before the script runs.
        w.Name(SceneObject.FindByName("Gold")!);
        w.Name(SceneObject.FindByName("Line")!);
        w.Run(Round);
        w.Wait(seconds);
        // Destroyed at once, so the next cycle's search for "Gold" can't find this panel's part.
        EngineObject.DestroyImmediate(panel.SceneObject);
    }
}
