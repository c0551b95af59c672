/*
 * Checks delayed calls that are given a method reference: a step passed to Invoke waits until
 * enough game time has gone by, and IsInvoking tells whether it is still queued. Both tests open a
 * TestWorld before creating scene objects and then push time forward with world.Frame. Delayed
 * counts the runs of its own step, so the outcome is read from Calls afterwards.
 */
namespace Engine.Tests;

/// <summary>Counts the calls of its own step and can try to delay a step of another component.</summary>
public class Delayed : Component
{
    public int Calls;

    public void Step() => Calls++;

    /// <summary>
    /// Hands this component's Invoke a delegate whose target is the other component, the case that
    /// must be refused with false.
    /// </summary>
    public bool DelayOther(Delayed other, float delay) => Invoke(other.Step, delay);
}

public class DelayedCallTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_delayed_step_runs_once_its_game_time_has_passed_also_while_disabled_or_inactive(bool disabled, bool inactive)
    {
        using var world = new TestWorld();
        var d = new SceneObject("d").AddComponent<Delayed>();
        d.Invoke(d.Step, 0.5f);
        d.Enabled = !disabled;
        d.SceneObject.SetActive(!inactive);

        // Four frames of 0.1 reach 0.4, short of the 0.5 delay, so the step is still queued; four
        // more reach 0.8, past it.
        for (var i = 0; i < 4; i++) world.Frame(0.1);
        Assert.Equal((0, true), (d.Calls, d.IsInvoking(d.Step)));
        for (var i = 0; i < 4; i++) world.Frame(0.1);

        Assert.Equal((1, false), (d.Calls, d.IsInvoking()));
    }

    [Fact]
    public void Cancelling_destroying_stopped_time_or_a_negative_delay_keep_the_step_from_running_and_another_object_s_step_is_refused()
    {
        using var world = new TestWorld();
        var endless = new SceneObject("e").AddComponent<Delayed>();
        Assert.False(endless.Invoke(endless.Step, -1f));
        var cancelled = new SceneObject("c").AddComponent<Delayed>();
        var destroyed = new SceneObject("x").AddComponent<Delayed>();
        var frozen = new SceneObject("f").AddComponent<Delayed>();
        cancelled.Invoke(cancelled.Step, 0.1f);
        cancelled.CancelInvoke(cancelled.Step);
        destroyed.Invoke(destroyed.Step, 0.1f);
        EngineObject.Destroy(destroyed);
        frozen.Invoke(frozen.Step, 0.1f);
        Time.TimeScale = 0;

        Assert.False(cancelled.DelayOther(frozen, 0.1f));
        for (var i = 0; i < 10; i++) world.Frame(0.1);

        Assert.Equal((0, 0, 0, 0), (cancelled.Calls, destroyed.Calls, frozen.Calls, endless.Calls));
        // With a time scale of 0 the ten frames add no game time, so the step stays queued.
        Assert.True(frozen.IsInvoking());
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.StartsWith("[Delayed.Invoke]"));
    }
}
