using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads raylib's input once per frame into the engine's: the left button as a single touch, the second button's
/// drag as a pinch, the wheel, the keys and typed text; window focus and minimising as focus and pause notices.
/// </summary>
internal sealed class DesktopInput
{
    readonly PointerAsTouch pointer = new();
    readonly SecondButtonPinch pinch = new();
    bool focused = true, minimised;

    public void Poll()
    {
        var height = Raylib.GetRenderHeight();
        var m = Raylib.GetMousePosition();
        // raylib counts y down from the top; the engine counts it up from the bottom.
        var position = new Vector2(m.X, height - m.Y);
        var second = Raylib.IsMouseButtonDown(MouseButton.Right);
        pinch.Feed(position, second);
        pointer.Feed(position, Raylib.IsMouseButtonDown(MouseButton.Left) && !pinch.Active);
        Input.SetKey(KeyCode.Mouse1, second);
        Input.SetKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.AddScroll(wheel);

        foreach (var (code, key) in KeyMap.Keys) Input.SetKey(code, Raylib.IsKeyDown(key));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            Input.AddText(char.ConvertFromUtf32(c));

        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused) Application.QueueFocus(nowFocused);
        focused = nowFocused;
        var nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised) Application.QueuePause(nowMinimised);
        minimised = nowMinimised;
    }
}
