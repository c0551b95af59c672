using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a pointer (the mouse, or an injected pointer) into a single touch with its phases,
/// so game code written for touch screens runs on the desktop.
/// </summary>
public sealed class PointerAsTouch
{
    bool wasDown;
    Vector2 last, pressed;

    /// <summary>Feeds one frame of pointer state into the next frame's input.</summary>
    public void Feed(Vector2 position, bool isDown)
    {
        Input.SetMousePosition(position);
        Input.SetKey(KeyCode.Mouse0, isDown);
        if (isDown || wasDown)
        {
            var phase = isDown && !wasDown ? TouchPhase.Began
                : !isDown ? TouchPhase.Ended
                : position != last ? TouchPhase.Moved : TouchPhase.Stationary;
            if (phase == TouchPhase.Began) pressed = position;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : position - last;
            Input.AddTouch(new Touch(0, position, delta, phase) { RawPosition = pressed });
        }
        wasDown = isDown;
        last = position;
    }
}
