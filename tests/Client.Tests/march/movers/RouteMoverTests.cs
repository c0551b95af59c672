/*
 * Drives one object along routes and checks where each step puts it, when the end functions run
 * and when they are released. A route is built with Begin, AddPos and End for each way, then
 * started with GoSpeedMode or GoTimeMode; Begin(true) opens a new route and Begin(false) adds a
 * way to it. Steps last 0.02 s, so a speed of 10 covers 0.2 units in each. Most tests read the Lua
 * handle count before and after, because a mover holds a function from End until its way has
 * finished or the route is dropped.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.March.Movers;

/// <summary>Routes of ways run by speed and by time, the end functions they call and what the mover lets go.</summary>
public sealed class RouteMoverTests : IDisposable
{
    readonly MoverWorld m = new();
    readonly MoveObjectControl mover;

    /// <summary>
    /// The scripts reach this object by the global name Box, so the name here and in their text
    /// must match.
    /// </summary>
    public RouteMoverTests() => mover = m.Add<MoveObjectControl>("Box");

    public void Dispose() => m.Dispose();

    Vector3 At => mover.Transform.Position;

    static void Near(Vector3 expected, Vector3 actual, float within = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_ways_by_speed_run_in_turn_each_calling_back_on_its_end_then_the_route_clears_and_lets_both_functions_go()
    {
        var handles = m.Lua.HandleCount;
        m.Run("""
            local c = Box:GetComponent(typeof(GameFramework.MoveObjectControl))
            c:Begin(true) c:AddPos(0, 0, 0) c:AddPos(1, 0, 0) c:End(function() record('A', at(Box)) end)
            c:Begin(false) c:AddPos(5, 0, 5) c:AddPos(5, 0, 6) c:End(function() record('B', at(Box)) end)
            c:GoSpeedMode(8)
            """);
        // Starting puts the object on the first point at once, before any step.
        Assert.Equal(Vector3.Zero, At);
        Assert.True(mover.IsMoving);
        // One handle is held for each way's end function.
        Assert.Equal(handles + 2, m.Lua.HandleCount);

        // 0.16 units a step: after six the point is near enough to be taken with the seventh.
        m.Steps(6);
        Near(new Vector3(0.96f, 0, 0), At);
        Assert.Equal("", m.Calls());
        m.Steps(1);
        Assert.Equal("A((1 0 0))", m.Calls());
        // The step that ends way A also places the object on way B's first point, with no travel
        // across the gap. A's function recorded (1, 0, 0), so it runs before that jump.
        Assert.Equal(new Vector3(5, 0, 5), At);
        Assert.Equal(1, mover.CurrentWayIndex);
        // Way B is also one unit long, so it takes seven steps like the first.
        m.Steps(7);
        Assert.Equal("B((5 0 6))", m.Calls());
        Assert.False(mover.IsMoving);
        Assert.Empty(mover.Ways);
        Assert.Equal(handles, m.Lua.HandleCount);
        m.Steps(5);
        Assert.Equal(new Vector3(5, 0, 6), At);
        Assert.Equal("", m.Calls());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_speed_of_0_or_less_during_a_run_lands_the_object_on_each_next_point_until_the_route_ends(float speed)
    {
        m.Run("""
            local c = Box:GetComponent(typeof(GameFramework.MoveObjectControl))
            c:Begin(true) c:AddPos(0, 0, 0) c:AddPos(1, 0, 0) c:AddPos(1, 0, 1) c:End(function() record('end', at(Box)) end)
            c:GoSpeedMode(1)
            """);
        m.Steps(1);
        Near(new Vector3(0.02f, 0, 0), At);

        // Setting the property skips the check in GoSpeedMode, which refuses a speed as small as
        // 0.0005, so the run itself has to cope with such values.
        m.Run($"Box:GetComponent(typeof(GameFramework.MoveObjectControl)).MoveSpeed = {speed}");
        m.Steps(1);
        // One step takes the object the remaining 0.98 units; it neither stands still nor moves
        // backwards, and the next step takes the last point.
        Assert.Equal(new Vector3(1, 0, 0), At);
        m.Steps(1);

        Assert.Equal("end((1 0 1))", m.Calls());
        Assert.False(mover.IsMoving);
    }

    [Fact]
    public void Time_mode_places_the_object_by_the_time_run_and_again_by_real_time_when_the_focus_comes_back()
    {
        m.Run("""
            local c = Box:GetComponent(typeof(GameFramework.MoveObjectControl))
            c:Begin(true) c:AddPos(0, 0, 0) c:AddPos(20, 0, 0) c:End(nil)
            c:GoTimeMode(10, 4)
            """);
        // With 4 s of 10 left, 6 s have been run: 20 * 6 / 10 = 12 units. The speed follows as 20
        // / 10 = 2.
        Near(new Vector3(12, 0, 0), At);
        Assert.Equal(2f, mover.MoveSpeed, 5);

        // Game time stands still, so no physics step runs: only the real clock moves, by one second.
        Time.TimeScale = 0f;
        Application.QueueFocus(false);
        m.W.World.Frame(0.5);
        // Half a second has passed without focus, and the object has not moved yet.
        Near(new Vector3(12, 0, 0), At);
        Application.QueueFocus(true);
        m.W.World.Frame(0.5);
        // The second half brings the real time passed to 1 s, and at speed 2 the object catches up
        // by 2 units, from 12 to 14.
        Near(new Vector3(14, 0, 0), At);
    }

    [Fact]
    public void Time_mode_with_no_time_left_finishes_at_once_on_the_last_point_calling_only_the_last_ways_function()
    {
        var handles = m.Lua.HandleCount;
        m.Run("""
            local c = Box:GetComponent(typeof(GameFramework.MoveObjectControl))
            c:Begin(true) c:AddPos(0, 0, 0) c:AddPos(3, 0, 0) c:End(function() record('A') end)
            c:Begin(false) c:AddPos(3, 0, 4) c:AddPos(3, 0, 9) c:End(function() record('B', at(Box)) end)
            c:GoTimeMode(10, 0)
            """);
        // Way A is skipped without its function being called, yet the handle count below shows
        // that function released as well.
        Assert.Equal("B((3 0 9))", m.Calls());
        Assert.False(mover.IsMoving);
        Assert.Equal(handles, m.Lua.HandleCount);
    }

    [Fact]
    public void A_step_longer_than_what_is_left_lands_exactly_on_the_point_and_turns_towards_the_next()
    {
        mover.Begin(true);
        mover.AddPos(0, 0, 0);
        mover.AddPos(1, 0, 0);
        mover.AddPos(1, 0, 5);
        mover.End(null);
        // 37.5 * 0.02 gives 0.75 units a step, so the second step has 0.25 left to the corner.
        mover.GoSpeedMode(37.5f);
        m.Steps(1);
        Near(new Vector3(0.75f, 0, 0), At);
        m.Steps(1);
        // The 0.5 units left over from the step are not carried on into the next stretch.
        Assert.Equal(new Vector3(1, 0, 0), At);
        // Points count from 0, so 2 is the last one, (1, 0, 5).
        Assert.Equal(2, mover.NextPosIndex);
        Near(Vector3.UnitZ, mover.Transform.Forward);
    }

    [Fact]
    public void A_simple_move_waits_for_a_start_and_turning_the_children_leaves_the_object_itself_unturned()
    {
        var child = new SceneObject("Turret");
        child.Transform.SetParent(mover.Transform, false);
        m.Run("""
            local c = Box:GetComponent(typeof(GameFramework.MoveObjectControl))
            c:RotateOn(true)
            c:SimpleMoveTo(0, 0, 2, function() record('there', at(Box)) end)
            """);
        m.Steps(10);
        // SimpleMoveTo lays the route from where the object stands but does not start it, so ten
        // steps change nothing.
        Assert.Equal(Vector3.Zero, At);
        Assert.False(mover.IsMoving);

        m.Run("Box:GetComponent(typeof(GameFramework.MoveObjectControl)).MoveSpeed = 5");
        // Turned to face X while the route runs along Z, so the parent and the child must end up
        // facing different ways.
        mover.Transform.EulerAngles = new Vector3(0, 90, 0);
        m.Run("Box:GetComponent(typeof(GameFramework.MoveObjectControl)):GoSpeedMode(10)");
        Near(Vector3.UnitX, mover.Transform.Forward);
        Near(Vector3.UnitZ, child.Transform.Forward);
        // Two units at 0.2 a step take ten steps, plus one to take the point. At the speed of 5
        // set earlier, eleven steps would cover just 1.1 units, so the 10 given to GoSpeedMode
        // must have replaced it.
        m.Steps(11);
        Assert.Equal("there((0 0 2))", m.Calls());
    }

    /// <summary>
    /// Each row holds a script, the log type and line it must cause (null for silence), and whether
    /// the mover is running afterwards. GoSpeedMode with no route is silently ignored, and Begin
    /// during a run stops that run. The last row is a valid start, which shows that Route itself is
    /// sound.
    /// </summary>
    public static TheoryData<string, LogType?, string?, bool> Misuse => new()
    {
        { "c:AddPos(1, 2, 3)", LogType.Error, "[MoveObjectControl]u must call Begin before AddPos", false },
        { "c:Begin(true) c:AddPos(1, 2, 3) c:End(function() record('never') end)", LogType.Error, "[MoveObjectControl] a way must have at least 2 poinsts!", false },
        { "c:End(function() record('never') end)", LogType.Warning, "[MoveObjectControl] End without Begin: no way is open, the end function is dropped", false },
        { "c:GoSpeedMode(5)", null, null, false },
        { Route + "c:GoSpeedMode(0.0005)", LogType.Warning, "[MoveObjectControl:GoSpeedMode] MoveSpeed is too small! speed=0.0005", false },
        { Route + "c:GoTimeMode(4, 10)", LogType.Error, "[MoveObjectControl:GoTimeMode] totalTime is less than remainTime, why? totalTime=4, remainTime=10", false },
        { Route + "c:GoTimeMode(0, 0)", LogType.Error, "[MoveObjectControl:GoTimeMode] totalTime must be above 0! totalTime=0, remainTime=0", false },
        { Route + "c:GoSpeedMode(1) c:Begin(false)", LogType.Warning, "[MoveObjectControl] Begin New Way When Moving Is Not Right!", false },
        { Route + "c:GoTimeMode(5, 3)", null, null, true },
    };

    /// <summary>
    /// Starts at the origin, where Box already stands, so a refused start leaves the position at
    /// zero. The trailing space lets a row append its own call.
    /// </summary>
    const string Route = "c:Begin(true) c:AddPos(0, 0, 0) c:AddPos(0, 0, 9) c:End(function() record('never') end) ";

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Calls_out_of_order_are_reported_and_move_nothing(string script, LogType? type, string? line, bool runs)
    {
        var handles = m.Lua.HandleCount;
        var mark = m.LogMark();
        m.Run("local c = Box:GetComponent(typeof(GameFramework.MoveObjectControl)) " + script);
        // Other parts of the client may log as well, so just the lines that name the mover are
        // compared.
        var logs = m.LogsSince(mark).Where(l => l.message.Contains("MoveObjectControl")).ToList();
        Assert.Equal(line == null ? [] : [(type!.Value, line)], logs);
        Assert.Equal(runs, mover.IsMoving);
        m.Steps(3);
        if (!runs) Assert.Equal(Vector3.Zero, At);
        // Some rows leave a complete route waiting or running; clearing it must release its
        // function without calling it, as the two checks below confirm.
        mover.Clear();
        Assert.Equal(handles, m.Lua.HandleCount);
        Assert.Equal("", m.Calls());
    }

    [Fact]
    public void A_route_begun_from_the_last_ways_function_runs_after_it()
    {
        var handles = m.Lua.HandleCount;
        m.Run("""
            local c = Box:GetComponent(typeof(GameFramework.MoveObjectControl))
            c:Begin(true) c:AddPos(0, 0, 0) c:AddPos(0, 0, 1) c:End(function()
              record('first')
              c:Begin(true) c:AddPos(4, 0, 0) c:AddPos(5, 0, 0) c:End(function() record('second', at(Box)) end)
              c:GoSpeedMode(10)
            end)
            c:GoSpeedMode(10)
            """);
        // Five steps cover the unit and the sixth takes the point. The function then starts a new
        // route from inside the call, and the mover's own clean-up of the finished route must not
        // wipe it.
        m.Steps(6);
        Assert.Equal("first()", m.Calls());
        Assert.True(mover.IsMoving);
        // Exactly the new route's first point: it has been placed there but has not yet taken a
        // step.
        Assert.Equal(new Vector3(4, 0, 0), At);
        m.Steps(6);
        Assert.Equal("second((5 0 0))", m.Calls());
        Assert.Equal(handles, m.Lua.HandleCount);
    }

    [Fact]
    public void A_function_that_clears_the_route_on_an_earlier_way_stops_the_run_there()
    {
        var handles = m.Lua.HandleCount;
        m.Run("""
            local c = Box:GetComponent(typeof(GameFramework.MoveObjectControl))
            c:Begin(true) c:AddPos(0, 0, 0) c:AddPos(0, 0, 1) c:End(function() record('A') c:Clear() end)
            c:Begin(false) c:AddPos(3, 0, 0) c:AddPos(4, 0, 0) c:End(function() record('never') end)
            c:GoSpeedMode(10)
            """);
        m.Steps(20);
        Assert.Equal("A()", m.Calls());
        // The object stays at the end of way A and does not jump to (3, 0, 0), so the mover must
        // notice the cleared route once the function returns.
        Assert.Equal(new Vector3(0, 0, 1), At);
        // Clear was called from within one of the functions it releases, and both that one and the
        // uncalled one are gone.
        Assert.Equal(handles, m.Lua.HandleCount);
    }
}
