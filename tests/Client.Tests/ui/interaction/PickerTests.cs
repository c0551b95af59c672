/*
 * Checks the time and list pickers, both directly and through the Lua faces registered in the
 * constructor. Helpers build wheels under an inactive parent, which is activated once they are
 * assigned to the picker. Tests turn the wheels from Lua, then read the picker's values, the row
 * standing in the middle of a wheel, or what a script callback received. The time tests fix both
 * the time zone and the wall clock, since results depend on the two.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lua;

namespace Client.Tests;

/// <summary>The time and list pickers on their wheels, and their script faces.</summary>
public sealed class PickerTests : IDisposable
{
    readonly ClientWorld world = new();
    readonly LuaState lua = new();

    public PickerTests() => Client.ScriptBindings.Register(lua);

    public void Dispose()
    {
        lua.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The item's Text serves as the template; the rows that Centre looks for are separate objects
    /// whose names start with "Row".
    /// </summary>
    static WheelPicker Wheel(SceneObject parent, string name, int count)
    {
        var column = new SceneObject(name);
        RectTransform.Ensure(column).SetParent(parent.Transform, false);
        var item = new SceneObject("Item");
        RectTransform.Ensure(item).SetParent(column.Transform, false);
        var wheel = column.AddComponent<WheelPicker>();
        wheel.ItemTemplate = item.AddComponent<Text>();
        wheel.ItemCount = count;
        return wheel;
    }

    UITimerPicker TimePicker()
    {
        var o = new SceneObject("Clock");
        o.SetActive(false);
        var picker = o.AddComponent<UITimerPicker>();
        picker.m_HourPickerWheel = Wheel(o, "Hour", 24);
        picker.m_MinutePickerWheel = Wheel(o, "Minute", 60);
        picker.m_SecPickerWheel = Wheel(o, "Second", 60);
        lua.SetGlobal("clock", o.AddComponent<UITimerPickerScript>());
        o.SetActive(true);
        return picker;
    }

    /// <summary>
    /// Single throws unless exactly one row lies within 1 of the middle, so this also checks that
    /// the wheel rests on an item and not between two.
    /// </summary>
    static string Centre(WheelPicker wheel) => wheel.SceneObject.GetComponentsInChildren<Text>()
        .Single(t => t.SceneObject.Name.StartsWith("Row") && Math.Abs(t.RectTransform.AnchoredPosition.Y) < 1).Value;

    [Fact]
    public void The_time_picker_writes_two_digit_items_in_three_columns_only()
    {
        var picker = TimePicker();
        Assert.Equal(("07", "00", "59", "", ""), (picker.GetText(1, 7), picker.GetText(0, 0), picker.GetText(2, 59), picker.GetText(3, 7), picker.GetText(-1, 7)));
        Assert.Equal("00", Centre(picker.m_MinutePickerWheel!));
    }

    /// <summary>Berlin put its clocks forward from 02:00 to 03:00 at 01:00 UTC on 31 March 2024.</summary>
    [Theory]
    [InlineData(1711845000u, 1, 30, 0)]
    [InlineData(1711848600u, 3, 30, 0)]
    [InlineData(1711843261u, 1, 1, 1)]
    public void The_time_picker_turns_to_the_local_time_of_an_instant_and_gives_back_the_Unix_seconds_of_that_time_today(uint instant, int h, int m, int s)
    {
        // Midnight UTC of that day is 1711843200. The first instant is 1800 s later, 00:30 UTC or
        // 01:30 in Berlin; the second is 5400 s later, 01:30 UTC, already summer time and so
        // 03:30; the third is 61 s later, 01:01:01.
        using var zone = new LocalZone("Europe/Berlin");
        // GetTime joins the wheels' time to today's date, so the clock must stand on the same day
        // for the instant to come back unchanged.
        Util.WallClockMilliseconds = () => 1711886400_000L; // 31 March 2024, 12:00 UTC
        var picker = TimePicker();

        // With true the wheels turn at once: the centre rows are read without running a frame.
        lua.DoString($"clock:SetTime({instant}, true)");
        Assert.Equal((h, m, s), (picker.GetHour(), picker.GetMinute(), picker.GetSecond()));
        Assert.Equal(($"{h:00}", $"{m:00}"), (Centre(picker.m_HourPickerWheel!), Centre(picker.m_MinutePickerWheel!)));

        lua.DoString("clock:GetTime(function(t, h, m, s) got = {t, h, m, s} end)");
        Assert.Equal([(double)instant, h, m, s], lua.DoString("return got[1], got[2], got[3], got[4]").Select(Convert.ToDouble));
    }

    [Fact]
    public void Now_turns_the_wheels_on_over_frames_and_the_list_picker_keeps_where_its_wheel_came_to_rest()
    {
        using var zone = new LocalZone("UTC");
        // 45296 seconds after the epoch, which is 12:34:56 in the UTC zone set above.
        Util.WallClockMilliseconds = () => (12 * 3600 + 34 * 60 + 56) * 1000L;
        var picker = TimePicker();
        lua.DoString("clock:SetNow(false)");
        // With false the wheels roll over several frames, and 90 are enough for all three to
        // settle.
        world.Host.Step(90);
        Assert.Equal((12, 34, 56), (picker.GetHour(), picker.GetMinute(), picker.GetSecond()));

        var list = new SceneObject("List");
        list.SetActive(false);
        var common = list.AddComponent<UICommonPicker>();
        common.m_PickerWheel = Wheel(list, "Wheel", 5);
        lua.SetGlobal("list", list.AddComponent<UICommonPickerScript>());
        list.SetActive(true);
        lua.DoString("list:ScrollAt(3, true)");
        Assert.Equal(3.0, lua.DoString("return list:GetSelectIndex()")[0]);
    }

    [Fact]
    public void Picker_faces_without_their_picker_log_an_error_and_do_nothing()
    {
        lua.SetGlobal("lonely", new SceneObject("Lonely").AddComponent<UICommonPickerScript>());
        lua.SetGlobal("idle", new SceneObject("Idle").AddComponent<UITimerPickerScript>());
        lua.DoString("""
            lonely:ScrollAt(2, true)
            index = lonely:GetSelectIndex()
            idle:SetNow(true)
            idle:GetTime(function() called = true end)
            """);
        // Without a picker the index is -1, and the callback is never called, so the global stays
        // nil.
        Assert.Equal((-1.0, null), ((double)lua.GetGlobal<double>("index"), lua.GetGlobal<object>("called")));
        // Compares the whole list: one error for each call, in the order of the calls, and no
        // others.
        Assert.Equal(["[UICommonPickerScript.ScrollAt] Lonely has no UICommonPicker", "[UICommonPickerScript.GetSelectIndex] Lonely has no UICommonPicker",
            "[UITimerPickerScript.SetNow] Idle has no UITimerPicker", "[UITimerPickerScript.GetTime] Idle has no UITimerPicker"], world.Errors());
    }
}
