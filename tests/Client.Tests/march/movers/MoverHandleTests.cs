/*
 * Checks that movers give back each script function they receive, however a route or flight ends.
 * Each cycle creates two named objects and runs two scripts on them that finish, replace, refuse
 * or abandon work, then destroys the objects with some of it pending. The Lua handle count must be
 * the same after a hundred cycles as before them, so even one function kept per cycle would show
 * as a hundred.
 */
using Engine;

namespace Client.Tests.March.Movers;

/// <summary>What the script functions handed to the movers cost over many routes and flights.</summary>
public sealed class MoverHandleTests : IDisposable
{
    readonly MoverWorld m = new();

    public void Dispose() => m.Dispose();

    /// <summary>Scripts put movers on two fresh objects, run and drop routes and flights, and the objects go with what is pending.</summary>
    const string Round = """
        local c = Util.AddComponent(Cart, 'GameFramework', 'MoveObjectControl')
        local b = Util.AddComponent(Ball, 'GameFramework', 'ParabolaMove2')
        c:Begin(true) c:AddPos(0, 0, 0) c:AddPos(0, 0, 0.1) c:End(function() record('a') end)
        c:Begin(false) c:AddPos(1, 0, 0) c:AddPos(1, 0, 50) c:End(function() record('never') end)
        c:Begin(false) c:AddPos(1, 0, 0) c:End(function() record('never') end)
        c:GoSpeedMode(10)
        c:End(function() record('never') end)
        b:StartFly(Vector3.New(0, 0, 0), Vector3.New(1, 0, 0), 5, 45, function() record('never') end)
        b:StartFly(Vector3.New(0, 0, 0), Vector3.New(1, 0, 0), 0.04, 45, function() record('landed') end)
        b:StartFly(Vector3.New(0, 0, 0), Vector3.New(1, 0, 0), 0, 45, function() record('never') end)
        """;

    /// <summary>
    /// Runs on the same components while the first script's long second way is still going. Clear
    /// drops that way, GoTimeMode(0, 0) is refused, the second SimpleMoveTo replaces the first, and
    /// the 5 s flight is left for the destruction to end.
    /// </summary>
    const string Again = """
        local c = Cart:GetComponent(typeof(GameFramework.MoveObjectControl))
        local b = Ball:GetComponent(typeof(GameFramework.ParabolaMove2))
        c:Clear()
        c:Begin(true) c:AddPos(0, 0, 0) c:AddPos(0, 0, 90) c:End(function() record('never') end)
        c:GoTimeMode(100, 100)
        c:GoTimeMode(0, 0)
        c:SimpleMoveTo(5, 0, 5, function() record('never') end)
        c:SimpleMoveTo(5, 0, 6, function() record('never') end)
        b:StartFly(Vector3.New(0, 0, 0), Vector3.New(1, 0, 0), 5, 45, function() record('never') end)
        """;

    [Fact]
    public void A_hundred_rounds_of_routes_flights_and_destroyed_movers_leave_no_script_function_behind()
    {
        // One cycle runs before the count is taken, so anything set up once on first use does not
        // look like a leak.
        Cycle();
        var before = m.Lua.HandleCount;
        for (var i = 0; i < 100; i++) Cycle();
        Assert.Equal(before, m.Lua.HandleCount);
    }

    void Cycle()
    {
        var cart = new SceneObject("Cart");
        var ball = new SceneObject("Ball");
        m.W.Name(cart);
        m.W.Name(ball);
        m.Run(Round);
        // 0.08 s is enough for both endings: the 0.1 unit way is shorter than one step of 0.2, and
        // the short flight lasts 0.04 s.
        m.Steps(4);
        m.Run(Again);
        m.Steps(2);
        // The two objects go by different routes, one at once and one through Destroy, which gets
        // a step to complete.
        EngineObject.DestroyImmediate(cart);
        EngineObject.Destroy(ball);
        m.Steps(1);
        // Any function named never that ran in this cycle would appear here too.
        Assert.Equal("a(); landed()", m.Calls());
    }
}
