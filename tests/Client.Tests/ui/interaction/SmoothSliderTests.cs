/*
 * Steps a UISmoothSlider through a TweenWorld and checks what it reports and how its slider moves.
 * The constructor puts slider and bar on one object and routes both callbacks into heard. Run
 * advances the frames, and Note samples the TweenSlider around them to collect the movements in
 * moves. A value's whole part counts laps and its fraction is what the slider shows, so the tests
 * compare reports, movements and the resting value.
 */
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>The multi-lap bar, stepped at 60 frames a second.</summary>
public sealed class SmoothSliderTests : IDisposable
{
    readonly TweenWorld w = new();
    readonly Slider slider;
    readonly UISmoothSlider bar;
    readonly List<string> heard = new();
    readonly List<(float from, float to, float duration)> moves = new();

    public SmoothSliderTests()
    {
        var o = new SceneObject("Level");
        slider = o.AddComponent<Slider>();
        bar = o.AddComponent<UISmoothSlider>();
        bar.SetCallBack(lap => heard.Add("lap " + lap), end => heard.Add("end " + end));
    }

    public void Dispose() => w.Dispose();

    /// <summary>Runs the seconds, writing down each movement the bar's tween starts.</summary>
    void Run(double seconds)
    {
        // Sampling before each frame catches a movement before the next step can replace it; 2.5
        // seconds make 150 frames.
        for (var i = 0; i < seconds * 60; i++)
        {
            Note();
            w.Frames(1, 1.0 / 60);
        }
        Note();
    }

    float lastFactor;

    /// <summary>A movement is new when its values differ from the last one's or its tween has started over.</summary>
    void Note()
    {
        if (slider.GetComponent<TweenSlider>() is not { Enabled: true } t) return;
        var move = (t.from, t.to, t.duration);
        // Two full upward laps in a row have equal values, (0, 1, 1), so only the drop in
        // tweenFactor shows that the second has begun.
        if (moves.Count == 0 || moves[^1] != move || t.tweenFactor < lastFactor) moves.Add(move);
        lastFactor = t.tweenFactor;
    }

    [Fact]
    public void A_run_over_laps_reports_each_lap_then_moves_the_rest_in_its_share_of_a_lap_and_ends()
    {
        bar.SetStartValue(1.5f);
        Assert.Equal(0.5f, slider.Value, 4);
        bar.UpdateEndValue(3.2f);
        Run(2.5);

        Assert.Equal(["lap 2", "lap 3", "end 3.2"], heard);
        // The first lap takes a full second though only half of it is left, while the last 0.2 of
        // a lap takes 0.2 s: 2.2 s in all, inside the 2.5 s run.
        Assert.Equal([(0.5f, 1f, 1f), (0f, 1f, 1f), (0f, 0.2f, 0.2f)], moves.Select(m => (m.from, m.to, m.duration)).Select(Rounded));
        Assert.Equal(0.2f, slider.Value, 3);
        Assert.Equal((3.2f, false), (bar.mStartValue, bar.mIsStart));
    }

    static (float, float, float) Rounded((float from, float to, float duration) m) =>
        (MathF.Round(m.from, 3), MathF.Round(m.to, 3), MathF.Round(m.duration, 3));

    [Theory]
    [InlineData(3.7f, 3.2f, 0.7f, "end 3.2")]
    [InlineData(2.4f, 2.4f, 0.4f, "end 2.4")]
    public void A_decrease_within_a_lap_or_no_change_ends_at_once_and_leaves_the_bar(float start, float end, float shown, string line)
    {
        bar.SetStartValue(start);
        bar.UpdateEndValue(end);
        Assert.Equal([line], heard);
        Assert.Equal(shown, slider.Value, 4);
        Assert.Null(slider.GetComponent<TweenSlider>());
    }

    [Fact]
    public void An_end_on_a_whole_value_ends_with_the_bar_full_after_its_last_lap()
    {
        bar.SetStartValue(1.5f);
        bar.UpdateEndValue(3f);
        // A third movement, to the fraction of 3, which is 0, would empty the bar.
        Run(2.2);
        Assert.Equal(["lap 2", "lap 3", "end 3"], heard);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(2, moves.Count);
    }

    [Fact]
    public void Two_values_given_to_continue_during_a_run_leave_only_the_second_to_follow()
    {
        bar.SetStartValue(0.1f);
        bar.UpdateEndValue(0.5f);
        bar.ContinueEndValue(0.7f);
        bar.ContinueEndValue(0.9f);
        Run(1.2);
        Assert.Equal(["end 0.9"], heard);
        Assert.Equal([(0.1f, 0.5f, 0.4f), (0.5f, 0.9f, 0.4f)], moves.Select(Rounded));
        Assert.Equal(0.9f, slider.Value, 3);
    }

    [Fact]
    public void Slower_laps_take_their_share_of_the_lap_time_also_downwards_and_the_shortest_movement_holds()
    {
        bar.SetDuration(2);
        bar.SetMinDurationOnce(0);
        bar.SetMinDurationOnce(-1);
        bar.SetStartValue(3.7f);
        bar.UpdateEndValue(1.2f);
        // The movements last 2 + 2 + 1.6 = 5.6 s, the last being 0.8 of a lap.
        Run(5.8);
        Assert.Equal(["lap 3", "lap 2", "end 1.2"], heard);
        Assert.Equal([(0.7f, 0f, 2f), (1f, 0f, 2f), (1f, 0.2f, 1.6f)], moves.Select(Rounded));

        bar.SetStartValue(1f);
        bar.UpdateEndValue(1.002f);
        // At 2 s a lap, 0.002 of a lap would take 0.004 s; the floor of 0.01 s applies instead.
        Assert.Equal(0.01f, slider.GetComponent<TweenSlider>()!.duration, 5);
    }
}
