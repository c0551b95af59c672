using Lua;

/// <summary>The scripts' face of the time picker on the same object; without one it logs an error and does nothing.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UITimerPickerScript : ScriptFace<UITimerPicker>
{
    [ScriptVisible]
    public void SetTime(uint timeSec, bool immdiate) => Target(nameof(SetTime))?.SetTime(timeSec, immdiate);

    [ScriptVisible]
    public void SetNow(bool immdiate) => Target(nameof(SetNow))?.SetNow(immdiate);

    /// <summary>
    /// Calls the function once with the Unix seconds of the chosen hour, minute and second today in local time, then the
    /// three of them; the function is let go after.
    /// </summary>
    [ScriptVisible]
    public void GetTime(LuaFunction? fun)
    {
        if (fun == null) return;
        if (Target(nameof(GetTime)) is not { } picker)
        {
            fun.Dispose();
            return;
        }
        int h = picker.GetHour(), m = picker.GetMinute(), s = picker.GetSecond();
        var zone = TimeZoneInfo.Local;
        var today = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(Util.GetTime()), zone).Date;
        var chosen = today.AddHours(h).AddMinutes(m).AddSeconds(s);
        // A time the clocks skipped over reads in the offset before the change (the zone's standard one).
        var seconds = (double)new DateTimeOffset(chosen, zone.GetUtcOffset(chosen)).ToUnixTimeSeconds();
        try { fun.Call(seconds, h, m, s); }
        finally { fun.Dispose(); }
    }
}
