/*
 * Checks that dragging with a second mouse button reaches the engine's input as two touches moving
 * apart or together. A helper feeds one mouse state and runs one frame, and the test plays a whole
 * drag through it before it asserts on the touches kept from each step. The steps depend on each
 * other, because phases and deltas compare a frame with the one before.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public class PinchTests
{
    /// <summary>
    /// The mouse state goes in before the frame runs so that this frame's touches reflect it. The
    /// array is a copy, which later frames cannot change.
    /// </summary>
    static Touch[] Frame(EngineRuntime runtime, SecondButtonPinch pinch, Vector2 mouse, bool down)
    {
        pinch.Feed(mouse, down);
        runtime.RunFrame();
        return Input.Touches.ToArray();
    }

    [Fact]
    public void A_second_button_drag_is_two_fingers_spreading_up_and_closing_down()
    {
        EngineLog.WriteToConsole = false;
        var runtime = new EngineRuntime(new SteppedClock());
        var pinch = new SecondButtonPinch();
        var half = SecondButtonPinch.StartSpread / 2;

        var began = Frame(runtime, pinch, new Vector2(300, 200), true);
        var held = Frame(runtime, pinch, new Vector2(300, 200), true);
        // Moving 50 up pushes each finger 50 outwards, while the 10 sideways has no effect: the
        // pair stays centred on the press point (300, 200).
        var spread = Frame(runtime, pinch, new Vector2(310, 250), true);
        var closed = Frame(runtime, pinch, new Vector2(310, 100), true);
        var ended = Frame(runtime, pinch, new Vector2(310, 100), false);
        var after = Frame(runtime, pinch, new Vector2(310, 100), false);

        Assert.Equal([new Touch(0, new(300 - half, 200), Vector2.Zero, TouchPhase.Began), new Touch(1, new(300 + half, 200), Vector2.Zero, TouchPhase.Began)], began);
        Assert.All(held, t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        Assert.Equal([new Vector2(300 - half - 50, 200), new Vector2(300 + half + 50, 200)], spread.Select(t => t.Position));
        Assert.Equal([new Vector2(-50, 0), new Vector2(50, 0)], spread.Select(t => t.DeltaPosition));
        Assert.All(spread, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.True(closed[1].Position.X - closed[0].Position.X < SecondButtonPinch.StartSpread, "moving down brings the fingers together");
        Assert.All(ended, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Empty(after);
    }
}
