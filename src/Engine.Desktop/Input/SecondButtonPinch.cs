using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Makes a drag with the second mouse button look like a two-finger pinch: two touches either side of where the
/// press began, spreading apart as the mouse moves up and closing as it moves down.
/// </summary>
internal sealed class SecondButtonPinch
{
    /// <summary>How far apart the two fingers start, in pixels.</summary>
    public const float StartSpread = 200f;
    const float MinSpread = 10f;

    Vector2 centre;
    float lastSpread;
    bool wasDown;

    public bool Active => wasDown;

    /// <summary>Adds this frame's two touches (if the button is or was down) to the next frame's input.</summary>
    public void Feed(Vector2 mouse, bool down)
    {
        if (!down && !wasDown) return;
        TouchPhase phase;
        float spread;
        if (down && !wasDown)
        {
            centre = mouse;
            spread = StartSpread;
            phase = TouchPhase.Began;
        }
        else
        {
            spread = MathF.Max(MinSpread, StartSpread + (mouse.Y - centre.Y) * 2f);
            phase = !down ? TouchPhase.Ended : spread != lastSpread ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        var half = new Vector2(spread / 2f, 0);
        var delta = phase == TouchPhase.Began ? Vector2.Zero : new Vector2((spread - lastSpread) / 2f, 0);
        Input.AddTouch(new Touch(0, centre - half, -delta, phase));
        Input.AddTouch(new Touch(1, centre + half, delta, phase));
        lastSpread = spread;
        wasDown = down;
    }
}
