/*
 * Drives the script bindings of toggles, lists, sliders, presses, item cells and text fields. The
 * tests open a panel in a BindingWorld, add components, bind them through Run, then act on the
 * components directly or through the host's pointer. Calls returns what was recorded since it was
 * last read, in order, so the expected strings fix both the arguments and the sequence. Text field
 * tests look at the field's text or the logged errors as well.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class ControlBindingTests
{
    static readonly PointerEventData Pointer = new(null);

    [Fact]
    public void Value_controls_and_releases_call_their_functions_with_the_arguments_in_their_shapes()
    {
        using var w = new BindingWorld();
        w.OpenPanel();
        var toggle = w.Control("Check", new(0, 0), new(20, 20)).AddComponent<Toggle>();
        // Starts from off, so that setting it to true later is a change the toggle reports.
        toggle.IsOn = false;
        var toggleEx = w.Control("CheckEx", new(0, 0), new(20, 20)).AddComponent<UIToggleEx>();
        var list = w.Control("List", new(0, 0), new(20, 20)).AddComponent<Dropdown>();
        var slider = w.Control("Volume", new(0, 0), new(20, 20)).AddComponent<Slider>();
        var onOff = w.Control("OnOff", new(0, 0), new(20, 20)).AddComponent<Switch>();
        var release = w.Control("Release", new(0, 0), new(20, 20));
        var common = w.Control("Common", new(0, 0), new(20, 20));
        // The options are set before the list's function is bound, so choosing index 1 here leaves
        // no record; the later change to 2 does.
        w.Run("""
            panel:AddToggleEvent(Check, function(...) record('toggle', ...) end)
            panel:AddToggleEvent(CheckEx, function(...) record('toggleEx', ...) end, 'x')
            panel:SetDropDownOptions(List, 'A|B|C', 1)
            panel:AddDropDownEvent(List, function(...) record('list', ...) end, 7)
            panel:AddSliderOnChangeEvent(Volume, function(...) record('slider', ...) end, 3)
            panel:AddSwitchEvent(OnOff, function(...) record('switch', ...) end)
            panel:AddUpEvent(Release, function(...) record('up', ...) end, 1, 2)
            panel:AddCommonEvent(Common, 'down', function(...) record('down', ...) end, 8)
            panel:AddCommonEvent(Common, 'up', function(...) record('common', ...) end, 9)
            """);
        Assert.Equal(["A", "B", "C"], list.Options.Select(o => o.text));
        Assert.Equal(1, list.Value);

        toggle.IsOn = true;
        toggleEx.OnPointerClick(Pointer);
        list.Value = 2;
        slider.Value = 0.5f;
        onOff.isOn = false;
        release.GetComponent<EventTriggerListener>()!.OnPointerUp(Pointer);
        common.GetComponent<EventTriggerListener>()!.OnPointerUp(Pointer);
        // Extra arguments come in different shapes. A toggle, list or slider passes them one by
        // one (the slider passes 3 but not its 0.5), while a switch and an up event pack them into
        // one table, empty for the switch when none were given. The 'down' function on Common
        // stays silent because only the up was raised.
        Assert.Equal("toggle(true); toggleEx(true,x); list(2,7); slider(3); switch(false,{}); up({1 2}); common(9)", w.Calls());

        // AddUpEvent and AddCommonEvent with 'up' share one place on a control, so this function
        // replaces the one that recorded common(9).
        w.Run("panel:AddUpEvent(Common, function(...) record('up', ...) end)");
        common.GetComponent<EventTriggerListener>()!.OnPointerUp(Pointer);
        Assert.Equal("up()", w.Calls());
    }

    [Fact]
    public void Gestures_and_item_cells_call_their_functions_as_the_pointer_holds_and_lets_go()
    {
        using var w = new BindingWorld();
        w.OpenPanel();
        w.Control("Hold", new(-120, 0), new(60, 60));
        w.Control("Plus", new(0, 0), new(60, 60));
        var cell = w.Control("Cell", new(120, 0), new(60, 60)).AddComponent<UIItemBox>();
        cell.uiName = new SceneObject("Name").AddComponent<Text>();
        cell.uiCount = new SceneObject("Count").AddComponent<Text>();
        w.Run("""
            panel:AddLongPressEvent(Hold, function(...) record('long', ...) end, nil, nil, 1.5, 'h')
            panel:AddRepeatPressEvent(Plus, function(...) record('repeat', ...) end, 0, 0.1, 'r')
            panel:AddItemBox(Cell, 42, '', '', 'Sword', '3', 'sharp', function(...) record('click', ...) end,
                function(...) record('down', ...) end, function(...) record('up', ...) end)
            """);
        Assert.Equal(("Sword", "3", 42), (cell.uiName.Value, cell.uiCount.Value, cell.GetItemID()));

        var hold = BindingWorld.ScreenPoint(new(-120, 0));
        w.Host.SetPointer(hold, true);
        // The press needs 1.5 seconds, which is 90 frames at 60 a second: after 85 it must still
        // be silent, and 10 more take it past.
        w.Host.Step(85);
        Assert.Equal("", w.Calls());
        w.Host.Step(10);
        w.Host.SetPointer(hold, false);
        w.Host.Step(2);
        Assert.Equal("notice(Test,Hold,0); long(h)", w.Calls());

        var plus = BindingWorld.ScreenPoint(Vector2.Zero);
        w.Host.SetPointer(plus, true);
        w.Host.Step(40);
        w.Host.SetPointer(plus, false);
        w.Host.Step(2);
        var repeats = w.Calls().Split("; ");
        // Four entries leave at least two repeats once the last two are set apart; without this
        // check Assert.All would pass on an empty range. The last two are the notice and one more
        // call, which follow the repeats.
        Assert.True(repeats.Length >= 4, string.Join("; ", repeats));
        Assert.All(repeats[..^2], r => Assert.Equal("repeat(r)", r));
        Assert.Equal(["notice(Test,Plus,0)", "repeat(r)"], repeats[^2..]);

        w.Host.Click(BindingWorld.ScreenPoint(new(120, 0)));
        Assert.Equal("down(42); up(42); click(42)", w.Calls());
    }

    [Fact]
    public void The_byte_limit_refuses_a_character_past_the_limit_counting_CJK_as_three_and_calls_the_function_on_every_keystroke()
    {
        using var w = new BindingWorld();
        w.OpenPanel();
        var field = w.Control("Name", Vector2.Zero, new(100, 30)).AddComponent<InputField>();
        w.Run("panel:AddInputFieldEvent(Name, function(...) record('key', ...) end, 10)");

        // Seven letters and one three-byte character make exactly 10 bytes, so x (11) and the
        // second 中 (13) are refused. The ten expected calls are the ten keystrokes, the two
        // refused ones included, and not the byte limit.
        foreach (var c in "abcdefg中x中") field.Append(c);

        Assert.Equal("abcdefg中", field.Text);
        Assert.Equal(string.Join("; ", Enumerable.Repeat("key()", 10)), w.Calls());
    }

    /// <summary>
    /// The custom pattern names what is refused, not what is allowed: [0-9]|[a-z] stops 5 and q but
    /// lets Q through. The emoji row tests a border, U+27B0 refused and U+27B1 accepted, and its
    /// surrogate pair is typed as two separate chars.
    /// </summary>
    [Theory]
    [InlineData("panel:AddInputFieldValidate_FilterEmoji(Field)", "a中\u27B1", "\uD83D\uDE00\u2702\u27B0")]
    [InlineData("panel:AddInputFieldValidata_CustomPattern(Field, '[0-9]|[a-z]')", "Q中_", "5q")]
    [InlineData("panel:AddInputFieldValidata_CustomPattern(Field, '')", "", "Qa5")]
    public void Validators_let_through_only_the_characters_they_accept(string bind, string accepted, string refused)
    {
        using var w = new BindingWorld();
        w.OpenPanel();
        var field = w.Control("Field", Vector2.Zero, new(100, 30)).AddComponent<InputField>();
        w.Run(bind);

        foreach (var c in accepted + refused) field.Append(c);

        Assert.Equal(accepted, field.Text);
    }

    [Fact]
    public void Validators_apply_the_character_limit_and_name_an_object_without_a_field()
    {
        using var w = new BindingWorld();
        w.OpenPanel();
        var field = w.Control("Field", Vector2.Zero, new(100, 30)).AddComponent<InputField>();
        w.Control("Label", Vector2.Zero, new(100, 30));
        w.Run("panel:AddInputFieldValidate_FilterEmoji(Field, 3) panel:AddInputFieldValidate_FilterEmoji(Label)");

        foreach (var c in "abcd") field.Append(c);

        Assert.Equal("abc", field.Text);
        Assert.Contains("[AddInputFieldValidate_FilterEmoji] not find InputField compoment! Label", w.World.Errors());
    }

    [Fact]
    public void A_change_binding_made_again_replaces_the_first_and_the_submit_binding_works_on_this_desktop()
    {
        using var w = new BindingWorld();
        w.OpenPanel();
        var field = w.Control("Field", Vector2.Zero, new(100, 30)).AddComponent<InputField>();
        w.Run("""
            panel:AddInputFieldValueChangedEvent(Field, function(...) record('first', ...) end)
            panel:AddInputFieldValueChangedEvent(Field, function(...) record('changed', ...) end)
            panel:AddInputSubmitEvent(Field, function(...) record('submit', ...) end)
            """);

        field.ActivateInputField();
        field.Append('h');
        field.Append('i');
        field.DeactivateInputField();

        // The change function gets the control and its whole text at each character, the submit
        // function the text alone, after editing ends.
        Assert.Equal("changed(Field,h); changed(Field,hi); submit(hi)", w.Calls());
    }
}
