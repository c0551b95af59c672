namespace Engine.Tests;

/// <summary>Counts the calls of its own steps; one of them is private.</summary>
public class Stepper : Component
{
    public int Calls, Hidden;

    public void Step() => Calls++;

    void HiddenStep() => Hidden++;

    public void Step(int by) => Calls += by;
}

public class DelayedMethodCallTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_method_called_by_name_runs_once_its_game_time_has_passed_also_while_disabled_or_inactive(bool disabled, bool inactive)
    {
        using var world = new TestWorld();
        var s = new SceneObject("s").AddComponent<Stepper>();
        Assert.True(s.Invoke("Step", 0.5f));
        Assert.True(s.Invoke("HiddenStep", 0.25f));
        s.Enabled = !disabled;
        s.SceneObject.SetActive(!inactive);

        for (var i = 0; i < 4; i++) world.Frame(0.1);
        Assert.Equal((0, 1, true, false), (s.Calls, s.Hidden, s.IsInvoking("Step"), s.IsInvoking("HiddenStep")));
        for (var i = 0; i < 4; i++) world.Frame(0.1);

        Assert.Equal((1, 1, false), (s.Calls, s.Hidden, s.IsInvoking()));
    }

    [Fact]
    public void Cancelling_by_name_destroying_or_stopped_time_keep_the_method_from_running_and_unknown_names_are_refused()
    {
        using var world = new TestWorld();
        var cancelled = new SceneObject("c").AddComponent<Stepper>();
        var destroyed = new SceneObject("x").AddComponent<Stepper>();
        var frozen = new SceneObject("f").AddComponent<Stepper>();
        cancelled.Invoke("Step", 0.1f);
        cancelled.Invoke("HiddenStep", 0.1f);
        cancelled.CancelInvoke("Step");
        destroyed.Invoke("Step", 0.1f);
        EngineObject.Destroy(destroyed.SceneObject);
        frozen.Invoke("Step", 0.1f);
        Time.TimeScale = 0;

        Assert.False(frozen.Invoke("Missing", 0.1f));
        Assert.False(frozen.Invoke(cancelled.Step, 0.1f));
        for (var i = 0; i < 10; i++) world.Frame(0.1);

        Assert.Equal((0, 0, 0), (cancelled.Calls, destroyed.Calls, frozen.Calls));
        Assert.Equal((false, true, true), (cancelled.IsInvoking("Step"), cancelled.IsInvoking("HiddenStep"), frozen.IsInvoking("Step")));
        Assert.Equal(["[Stepper.Invoke] no method 'Missing' taking nothing", "[Stepper.Invoke] only a step of the component itself can be delayed"],
            world.Logs.Where(l => l.type == LogType.Error).Select(l => l.message));
    }
}
