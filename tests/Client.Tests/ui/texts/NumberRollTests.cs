/*
 * Tests UITextSpringNumber, which rolls a number on a label from one value to another over a time.
 * The label and the component share one object; StartGoto or SetStart begins a roll, Shown steps
 * frames and gathers the texts that appear, and ends records what the end callback receives. Each
 * test thus compares what was displayed with how often, and with what value, the end was reported.
 */
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>Rolling numbers on real time, stepped at 60 frames a second.</summary>
public sealed class NumberRollTests : IDisposable
{
    readonly TweenWorld w = new();
    readonly Text label;
    readonly UITextSpringNumber number;
    readonly List<float> ends = new();

    public NumberRollTests()
    {
        var o = new SceneObject("Gold");
        label = o.AddComponent<Text>();
        number = o.AddComponent<UITextSpringNumber>();
    }

    public void Dispose() => w.Dispose();

    /// <summary>The label's text after each frame, for the seconds given.</summary>
    List<string> Shown(double seconds)
    {
        var shown = new List<string>();
        for (var i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            w.Frames(1, 1.0 / 60);
            // Only changes are kept, so a label that stands still gives a single entry, and the
            // last entry is the text after the final frame.
            if (shown.Count == 0 || shown[^1] != label.Value) shown.Add(label.Value);
        }
        return shown;
    }

    [Fact]
    public void A_roll_counts_up_in_steps_of_at_least_its_gap_and_ends_on_its_end_value_which_the_end_call_hears()
    {
        number.StartGoto(UITextSpringNumber.NumberStyle.Normal, 0, 100, 1, null, 2, 0, ends.Add);
        // The start value is written by StartGoto itself, before any frame has run.
        Assert.Equal("0", label.Value);

        var shown = Shown(2.2).Select(double.Parse).ToList();

        Assert.Equal(100d, shown[^1]);
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.Second - p.First >= 1, $"{p.First} then {p.Second}"));
        // The rate is 100 / 2 = 50 a second, about 0.83 a frame and so less than the gap of 1;
        // some frames therefore show nothing new. Steps of at least 1 from 0 to 100 allow 101
        // values at most.
        Assert.InRange(shown.Count, 40, 101);
        Assert.Equal([100f], ends);
        Assert.False(number.mIsStart);
    }

    [Fact]
    public void A_count_down_ends_on_the_zero_text_and_a_zero_rate_never_starts()
    {
        number.StartGoto(UITextSpringNumber.NumberStyle.TimeCountDown, 90065, 0, 1, "", 2, 0, ends.Add);
        // 90065 = 86400 + 3600 + 60 + 5, that is one day, one hour, one minute and five seconds.
        Assert.Equal("1d 01:01:05", label.Value);
        Assert.Equal("0d 0:0:0", Shown(2.1)[^1]);

        // Start and end are equal, so the rate is 0 and the roll never runs: the end callback is
        // not called, and the count of 1 is from the count-down above.
        number.StartGoto(UITextSpringNumber.NumberStyle.Normal, 5, 5, 1, null, 1, 0, ends.Add);
        Shown(2);
        Assert.Equal(("5", 1), (label.Value, ends.Count));
    }

    [Fact]
    public void Pause_then_continue_rolls_again_from_the_start_and_a_label_written_from_outside_freezes_the_roll()
    {
        number.StartGoto(UITextSpringNumber.NumberStyle.Thousands, 0, 10000, 1, "{d} gold", 2, 0, ends.Add);
        Assert.Equal("5,000 gold", Shown(1)[^1]);
        number.Pause();
        Assert.Equal(["5,000 gold"], Shown(0.5));

        number.Continue();
        // Continue starts over rather than going on from 5,000: one frame at 5,000 a second gives
        // 83.
        Assert.Equal("83 gold", Shown(1.0 / 60)[^1]);

        // The roll stops once the label holds a text it did not write, so it neither overwrites it
        // nor reports an end.
        label.Value = "sold out";
        Shown(3);
        Assert.Equal(("sold out", 0), (label.Value, ends.Count));
    }

    [Fact]
    public void An_endless_roll_keeps_going_and_a_roll_without_time_is_refused()
    {
        number.mNumStype = UITextSpringNumber.NumberStyle.MemCapacity;
        number.SetStart(990, 60, "{d}B");
        // After one second 990 + 60 = 1050, shown as 1K. SetStart gives no end value, so the roll
        // is still running.
        Assert.Equal("1KB", Shown(1)[^1]);
        Assert.True(number.mIsStart);

        number.StartGoto(UITextSpringNumber.NumberStyle.Normal, 0, 9, 1, null, 0, 0, ends.Add);
        Assert.Equal(["UITextSpringNumber:InitState usedTime Error."], w.Lines(LogType.Error));
        // The refusal comes before the new style is stored, so a rejected call leaves the earlier
        // one in place.
        Assert.Equal(UITextSpringNumber.NumberStyle.MemCapacity, number.mNumStype);
    }
}
