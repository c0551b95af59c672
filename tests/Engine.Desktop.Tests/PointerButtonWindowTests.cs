/*
 * Clicks X server buttons over a real window and follows them through the engine's input for a few
 * frames. Each case sends one click, then adds up the wheel axis and counts the frames that show
 * the button held. X numbers the wheel as buttons 4 (up) and 5 (down), with 2 the middle button
 * and 3 the right.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>The wheel and the buttons besides the left one, clicked quickly through the X server, reach the engine's input.</summary>
public sealed class PointerButtonWindowTests
{
    const string Title = "pointer-buttons";

    [Theory]
    [InlineData(4, 1f, KeyCode.None)]
    [InlineData(5, -1f, KeyCode.None)]
    [InlineData(3, 0f, KeyCode.Mouse1)]
    [InlineData(2, 0f, KeyCode.Mouse2)]
    public void A_quick_click_turns_the_wheel_or_is_seen_held_for_a_frame(int button, float notches, KeyCode held)
    {
        using var w = new WindowWorld(Title);
        var input = new XServerInput(Title);
        input.Point(new Vector2(WindowWorld.Width / 2f, WindowWorld.Height / 2f));
        w.Host.Step(2);

        input.Click(button);
        var scroll = 0f;
        var heldFrames = 0;
        // Totals over four frames do not depend on which frame the click lands in, yet still show
        // a lost or repeated one.
        for (var i = 0; i < 4; i++)
        {
            w.Host.Step();
            scroll += Input.GetAxis(Input.MouseScrollWheel);
            if (held != KeyCode.None && Input.GetKey(held)) heldFrames++;
        }
        Assert.Equal(notches, scroll);
        Assert.Equal(held == KeyCode.None ? 0 : 1, heldFrames);
    }
}
