/*
 * Checks when a tween's finish callbacks run, in what order, and what happens when the list
 * changes or a callback throws during the run. Callbacks made by Note append their name to the
 * shared calls list, so its contents give the exact order. End rewinds a tween and plays it out,
 * and calling it twice shows which callbacks outlive the first end.
 */
using CvUIFrameWork;
using Engine;

namespace Client.Tests;

public sealed class TweenFinishCallbackTests : IDisposable
{
    const double Dt = 0.125;

    readonly TweenWorld world = new();
    readonly List<string> calls = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each call makes a new delegate over its own captured name, so two Notes with the same name
    /// are not equal. The removal test relies on this.
    /// </summary>
    Action Note(string name) => () => calls.Add(name);

    /// <summary>
    /// At 0.25 s a frame adds 0.125 / 0.25 = 0.5 to the factor, so the four frames in End are
    /// enough to finish.
    /// </summary>
    static ProbeTween Probe(float duration = 0.25f)
    {
        var probe = new SceneObject("Probe").AddComponent<ProbeTween>();
        probe.duration = duration;
        return probe;
    }

    /// <summary>Runs the tween to its end (again).</summary>
    void End(ProbeTween probe)
    {
        // Without the rewind, a tween standing at its end would finish inside PlayForward instead
        // of running through again.
        probe.ResetToBeginning();
        probe.PlayForward();
        world.Frames(4, Dt);
        Assert.False(probe.Enabled);
    }

    [Fact]
    public void A_one_shot_callback_runs_at_the_first_end_only_and_a_lasting_one_at_every_end()
    {
        var probe = Probe();
        probe.SetOnFinishedOneShot(Note("once"));
        var always = Note("always");
        probe.AddOnFinished(always);
        // Adding the same delegate twice keeps one entry, which is why "always" appears once per
        // end.
        probe.AddOnFinished(always);
        End(probe);
        End(probe);
        Assert.Equal(["once", "always", "always"], calls);
        Assert.Single(probe.onFinished!);

        var alone = Note("alone");
        // SetOnFinished replaces the list, so this end adds only "alone" and the total stays at
        // four once that is removed.
        probe.SetOnFinished(alone);
        End(probe);
        Assert.Equal("alone", calls[^1]);
        Assert.False(probe.RemoveOnFinished(new FinishCallback(Note("alone"))), "another function that does the same is another callback");
        Assert.True(probe.RemoveOnFinished(new FinishCallback(alone)));
        End(probe);
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void A_callback_added_during_the_run_waits_for_the_next_end_and_comes_before_the_lasting_ones()
    {
        var probe = Probe();
        var added = false;
        probe.AddOnFinished(() =>
        {
            calls.Add("first");
            // The guard lets "late" be added during the first end only; the second end would
            // otherwise add another.
            if (added) return;
            added = true;
            probe.AddOnFinished(Note("late"));
        });
        probe.AddOnFinished(Note("second"));
        End(probe);
        Assert.Equal(["first", "second"], calls);
        End(probe);
        Assert.Equal(["first", "second", "late", "first", "second"], calls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var probe = Probe();
        probe.AddOnFinished(() => throw new InvalidOperationException("outer", new ArgumentException("the real reason")));
        probe.AddOnFinished(Note("after"));
        End(probe);
        Assert.Equal(["after"], calls);
        // The log must carry the inner exception's message, not just that of the outer one.
        Assert.Contains(world.Lines(LogType.Error), l => l.Contains("the real reason"));
        Assert.Null(UITweener.current);
    }

    [Fact]
    public void A_tween_that_ends_inside_another_tweens_callbacks_ends_but_keeps_its_callbacks_for_its_next_end()
    {
        var outer = Probe();
        var inner = Probe(duration: 0f);
        // Kept disabled so that the world's frames cannot end this zero-length tween before the
        // outer callback plays it.
        inner.Enabled = false;
        inner.AddOnFinished(Note("inner"));
        outer.AddOnFinished(() =>
        {
            Assert.Same(outer, UITweener.current);
            inner.PlayForward();
        });
        End(outer);
        Assert.Equal((1f, true), inner.Last);
        Assert.False(inner.Enabled);
        Assert.Empty(calls);

        // No other tween's callbacks are running now, so the held callback runs inside this call.
        inner.PlayForward();
        Assert.Equal(["inner"], calls);
    }

    [Fact]
    public void Adding_to_a_list_set_to_none_warns_and_the_end_skips_it()
    {
        var probe = Probe();
        probe.onFinished = null;
        probe.AddOnFinished(Note("lost"));
        probe.SetOnFinished(Note("lost"));
        End(probe);
        Assert.Empty(calls);
        // Both AddOnFinished and SetOnFinished warn, once each, and neither creates a new list.
        Assert.Equal(2, world.Lines(LogType.Warning).Count(l => l == "Attempting to add a callback to a list that's null"));
    }

    [Fact]
    public void A_callback_that_removes_an_entry_before_it_runs_the_entry_that_moved_up_next()
    {
        var probe = Probe();
        var first = new FinishCallback(Note("first"));
        probe.AddOnFinished(first);
        probe.AddOnFinished(() =>
        {
            calls.Add("remover");
            // Removing the entry at index 0 moves "third" into the slot of the callback now
            // running. The run must not step over it, so "third" is expected in both ends.
            probe.RemoveOnFinished(first);
        });
        probe.AddOnFinished(Note("third"));
        End(probe);
        End(probe);
        Assert.Equal(["first", "remover", "third", "remover", "third"], calls);
    }
}
