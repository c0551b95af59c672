/*
 * Checks the formatting functions of UITextUtil, which replace tags such as {d} or {h} in a text
 * by a number, a capacity, a time left or a date. The first test compares a table of results with
 * the expected texts; the second sets a local time zone around each call, because dates depend on
 * it.
 */
namespace Client.Tests;

/// <summary>Numbers, capacities, count-downs and dates written into format texts.</summary>
public sealed class TextFormatTests
{
    /// <summary>
    /// Capacities step by 1000 and are cut, not rounded, unless the first flag is set: 1999 gives
    /// 1.9k or 2.0k. The second flag gives capital units. FloatNumberFormatThousands rounds halves
    /// away from zero, -2.5 to -3, while NormalStringFormat cuts, 12.3456 to 12.34. In count-downs
    /// 18189 = 5 x 3600 + 3 x 60 + 9; below a day the day part is dropped with its text, zero has
    /// an unpadded form of its own, and without a {d} tag whole days are not shown.
    /// </summary>
    public static TheoryData<string, string> Formats => new()
    {
        { UITextUtil.NumberFormatMemCapacity("{d}", 1999, 1, false, false), "1.9k" },
        { UITextUtil.NumberFormatMemCapacity("{d}", 1999, 1, true, false), "2.0k" },
        { UITextUtil.NumberFormatMemCapacity("{d}", 999, 1, false, true), "999" },
        { UITextUtil.NumberFormatMemCapacity("{d}", 998.5, 1, false, true), "998" },
        { UITextUtil.NumberFormatMemCapacity("{d}", 1250, 1, false, true), "1.2K" },
        { UITextUtil.NumberFormatMemCapacity("{d}", 1000000, 1, false, true), "1M" },
        { UITextUtil.NumberFormatMemCapacity("{d} B", 3999999999, 1, false, true), "3.9G B" },
        { UITextUtil.FloatNumberFormatThousands("{d} / {d}", 1234567.891, 2), "1,234,567.89 / 1,234,567.89" },
        { UITextUtil.FloatNumberFormatThousands("{d}", 0.125, 2), "0.13" },
        { UITextUtil.FloatNumberFormatThousands("{d}", -2.5, 0), "-3" },
        { UITextUtil.NumberFormatThousands("{d}", 0), "0" },
        { UITextUtil.NumberFormatThousands("{d}", -1234567), "-1,234,567" },
        { UITextUtil.NormalStringFormat("{d}", 12.0, 2), "12" },
        { UITextUtil.NormalStringFormat("{d}", 12.3456, 2), "12.34" },
        { UITextUtil.NormalStringFormat("{d}%", 12.3456, 0), "12%" },
        { UITextUtil.NormalStringFormat("{d}", 1.5e15, 2), "1500000000000000" },
        { UITextUtil.NormalStringFormat("{d}", -1.234e-5, 6), "-0.000012" },
        { UITextUtil.NormalStringFormat("{d}", 1.5e-7, 3), "0.000" },
        { UITextUtil.TimeCountDownFormat("{d}d {h}:{m}:{s}", 18189), "05:03:09" },
        { UITextUtil.TimeCountDownFormat("{d}d {h}:{m}:{s}", 86405), "1d 00:00:05" },
        { UITextUtil.TimeCountDownFormat("{d}d {h}:{m}:{s}", 0), "0d 0:0:0" },
        { UITextUtil.TimeCountDownFormat("{d}d {h}:{m}:{s}", 59), "00:00:59" },
        { UITextUtil.TimeCountDownFormat("{h}:{m}:{s}", 86400 + 3600 + 61), "01:01:01" },
    };

    /// <summary>
    /// The formatting calls run while the table is built, so each case receives a finished text and
    /// only compares it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void Formats_fill_their_tags_in_the_invariant_culture(string shown, string expected) => Assert.Equal(expected, shown);

    /// <summary>Berlin put its clocks forward from 02:00 to 03:00 at 01:00 UTC on 31 March 2024.</summary>
    [Theory]
    [InlineData(1711845000, "Mar 31, 01:30:00")]
    [InlineData(1711848600, "Mar 31, 03:30:00")]
    [InlineData(0, "Jan 01, 01:00:00")]
    public void Dates_show_the_local_time_of_their_own_instant_on_both_sides_of_a_clock_change(double seconds, string expected)
    {
        // The first instant is 00:30 UTC, at an offset of one hour; the second is an hour later,
        // 01:30 UTC, at two hours, so local time jumps from 01:30 to 03:30. Using a single offset
        // for both would get one of them wrong.
        using var zone = new LocalZone("Europe/Berlin");
        Assert.Equal("at " + expected, UITextUtil.TimeShowFormat("at {d}", seconds));
    }
}
