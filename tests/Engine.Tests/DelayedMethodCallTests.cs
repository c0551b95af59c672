/*
 * Checks delayed calls made by method name, where Invoke finds a parameterless method of the
 * component, private ones included, and returns false for a name it does not know.
 */
namespace Engine.Tests;

/// <summary>Counts the calls of its own steps; one of them is private.</summary>
public class Stepper : Component
{
    public int Calls, Hidden;

    public void Step() => Calls++;

    void HiddenStep() => Hidden++;

    /// <summary>
    /// Shares its name with the parameterless Step, so a lookup by name must settle on the overload
    /// that takes nothing.
    /// </summary>
    public void Step(int by) => Calls += by;
}

public class DelayedMethodCallTests
{
    [Fact]
    public void A_method_named_runs_once_its_game_time_has_passed_even_inactive_cancels_by_name_and_an_unknown_name_is_refused()
    {
        using var world = new TestWorld();
        var s = new SceneObject("s").AddComponent<Stepper>();
        var cancelled = new SceneObject("c").AddComponent<Stepper>();
        Assert.True(s.Invoke("Step", 0.5f));
        Assert.True(s.Invoke("HiddenStep", 0.25f));
        cancelled.Invoke("Step", 0.1f);
        cancelled.Invoke("HiddenStep", 0.1f);
        cancelled.CancelInvoke("Step");
        s.SceneObject.SetActive(false);
        Assert.False(s.Invoke("Missing", 0.1f));

        // At 0.4 the step due at 0.25 has run while the one due at 0.5 still waits.
        for (var i = 0; i < 4; i++) world.Frame(0.1);
        Assert.Equal((0, 1, true, false), (s.Calls, s.Hidden, s.IsInvoking("Step"), s.IsInvoking("HiddenStep")));
        for (var i = 0; i < 4; i++) world.Frame(0.1);

        Assert.Equal((1, 1, false), (s.Calls, s.Hidden, s.IsInvoking()));
        // Cancelling by name drops Step alone; HiddenStep, queued on the same component, still
        // runs.
        Assert.Equal((0, 1), (cancelled.Calls, cancelled.Hidden));
        Assert.Equal(["[Stepper.Invoke] no method 'Missing' taking nothing"], world.Logs.Where(l => l.type == LogType.Error).Select(l => l.message));
    }
}
