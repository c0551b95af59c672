/*
 * Flies a ball with each of the three parabola movers and checks its path, its landing and the
 * script function it was given. Flights start from Lua or directly from C#, then physics steps of
 * 0.02 s move the ball. The script handle count is read before a flight and again after it, which
 * shows whether the mover let its function go. Reading the recorded calls also empties them, so a
 * later empty result means that nothing new was called.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.March.Movers;

/// <summary>The three parabola movers' flights, their landings and the functions they hold.</summary>
public sealed class ArcFlightTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no ball, handle or recorded call carries over.
    /// </summary>
    readonly MoverWorld m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void The_ballistic_flight_starts_at_the_vertical_speed_that_lands_it_and_calls_back_once_on_landing()
    {
        // Placed away from the flight's start, so the zero position checked below must come from
        // StartFly itself, before a step has run.
        var ball = m.Add<ParabolaMove1>("Ball", new Vector3(7, 7, 7));
        var handles = m.Lua.HandleCount;
        m.Run("Ball:GetComponent(typeof(GameFramework.ParabolaMove1)):StartFly(Vector3.New(0, 0, 0), Vector3.New(10, 0, 0), 2, 30, function() record('landed', at(Ball)) end)");
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        // Ten units in 2 s give 5 along X. Rising at 10 and landing level after 2 s means a pull
        // of 10 a second squared, since 10 * 2 - 10 * 2 * 2 / 2 = 0.
        Assert.Equal(new Vector3(5, 10, 0), ball.Velocity);

        m.Steps(1);
        // Climbing at the start: nose up by the slope of the flight.
        Assert.InRange(ball.Transform.EulerAngles.Z, 60f, 64f);
        // Two seconds of steps of 0.02 s, give or take the rounding of their sum.
        m.Steps(98);
        // 99 steps make 1.98 s, just short of landing; the two that follow make 2.02 s.
        Assert.Equal("", m.Calls());
        m.Steps(2);
        Assert.StartsWith("landed(", m.Calls());
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), ball.Transform.Position) < 0.5f, $"lands near the end, at {ball.Transform.Position}");
        Assert.False(ball.IsFlying);
        Assert.Equal(handles, m.Lua.HandleCount);
        m.Steps(10);
        Assert.Equal("", m.Calls());
    }

    [Fact]
    public void The_curve_through_the_raised_midpoint_is_a_quarter_of_the_way_up_it_at_half_time_and_ends_on_the_end()
    {
        var ball = m.Add<ParabolaMove2>("Ball");
        ball.StartFly(Vector3.Zero, new Vector3(10, 0, 0), 2f, 45f, null);
        // Half of the 10 units is 5, and the 45 degree launch raises the midpoint by 5 * tan 45 =
        // 5.
        Assert.True(Vector3.Distance(new Vector3(5, 5, 0), ball.MidPoint) < 1e-4f);
        m.Steps(50);
        // After 1 s of 2, the ball is halfway between (2.5, 2.5, 0), half the way to the midpoint,
        // and (5, 0, 0), half the way to the end.
        Assert.True(Vector3.Distance(new Vector3(3.75f, 1.25f, 0), ball.Transform.Position) < 1e-4f, $"at {ball.Transform.Position}");
        // Half the flight left: half the launch angle above the line to the end.
        static float Slope(Vector3 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        Assert.Equal(22.5f, Slope(ball.Transform.Forward) - Slope(new Vector3(10, 0, 0) - ball.Transform.Position), 2);
        m.Steps(51);
        Assert.False(ball.IsFlying);
        // The tight tolerance requires this mover to finish on the end itself, where the ballistic
        // one may stop up to 0.5 away.
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), ball.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_homing_flight_closes_in_on_the_end_by_its_time_and_lands_at_once_when_it_starts_there()
    {
        var ball = m.Add<ParabolaMove3>("Ball");
        m.Run("Ball:GetComponent(typeof(GameFramework.ParabolaMove3)):StartFly(Vector3.New(0, 0, 0), Vector3.New(10, 0, 0), 1, 45, function() record('landed') end)");
        m.Steps(1);
        Assert.True(ball.Transform.Position.Y > 0f, "noses up first");
        m.Steps(50);
        Assert.Equal("landed()", m.Calls());
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), ball.Transform.Position) < 1.5f, $"ends near the end, at {ball.Transform.Position}");

        var handles = m.Lua.HandleCount;
        m.Run("Ball:GetComponent(typeof(GameFramework.ParabolaMove3)):StartFly(Vector3.New(2, 0, 2), Vector3.New(2, 0, 2), 1, 45, function() record('here', at(Ball)) end)");
        // No step runs after StartFly, so the function must have been called inside it.
        Assert.Equal("here((2 0 2))", m.Calls());
        Assert.False(ball.IsFlying);
        Assert.Equal(handles, m.Lua.HandleCount);
    }

    [Theory]
    [InlineData("ParabolaMove1", 0f)]
    [InlineData("ParabolaMove2", -1f)]
    [InlineData("ParabolaMove3", 0f)]
    public void A_flight_of_no_time_is_refused_and_a_new_flight_lets_the_old_function_go_uncalled(string kind, float flyTime)
    {
        // The class is known by name alone here, so it is looked up in the assembly that holds
        // ArcFlight instead of going through the generic Add.
        var ball = (ArcFlight)new SceneObject("Ball").AddComponent(typeof(ArcFlight).Assembly.GetType("GameFramework." + kind)!)!;
        m.W.Name(ball.SceneObject);
        // Differs from the start of the flight, so a refused call that still moved the ball would
        // show.
        ball.Transform.Position = new Vector3(1, 2, 3);
        var handles = m.Lua.HandleCount;
        var mark = m.LogMark();
        var flight = $"Ball:GetComponent(typeof(GameFramework.{kind}))";
        m.Run($"{flight}:StartFly(Vector3.New(0, 0, 0), Vector3.New(10, 0, 0), {flyTime}, 45, function() record('never') end)");
        Assert.Equal([(LogType.Error, $"[{kind}.StartFly] flyTime must be above 0! flyTime={flyTime}")], m.LogsSince(mark));
        Assert.False(ball.IsFlying);
        Assert.Equal(new Vector3(1, 2, 3), ball.Transform.Position);
        Assert.Equal(handles, m.Lua.HandleCount);

        m.Run($"{flight}:StartFly(Vector3.New(0, 0, 0), Vector3.New(10, 0, 0), 5, 45, function() record('old') end)");
        m.Run($"{flight}:StartFly(Vector3.New(0, 0, 0), Vector3.New(0, 0, 10), 0.1, 45, function() record('new') end)");
        // Two functions were handed over and one is held: the second StartFly released the first.
        Assert.Equal(handles + 1, m.Lua.HandleCount);
        // The new flight needs 0.1 s, or five steps; the sixth covers rounding.
        m.Steps(6);
        Assert.Equal("new()", m.Calls());
        Assert.Equal(handles, m.Lua.HandleCount);
    }
}
