using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Hands the engine each frame's input from the window: the left button as a single touch, the second button's drag
/// as a pinch, the wheel, the keys and typed text; window focus and minimising as focus and pause notices. Presses
/// and releases go through an event queue, so a tap quicker than a frame is still down for one frame: the keys come
/// from raylib's queue of pressed keys, the pointer from the X server's events when the display has them.
/// </summary>
internal sealed class DesktopInput
{
    static readonly (KeyCode code, MouseButton button)[] Buttons =
        [(KeyCode.Mouse0, MouseButton.Left), (KeyCode.Mouse1, MouseButton.Right), (KeyCode.Mouse2, MouseButton.Middle)];
    static readonly Func<KeyCode, bool> KeyIsDown = code => Raylib.IsKeyDown(KeyMap.KeyOf(code));

    readonly PointerAsTouch pointer = new();
    readonly SecondButtonPinch pinch = new();
    readonly InputEventQueue queue = new();
    readonly List<KeyCode> pressed = new();
    readonly XInputPointer? xinput;
    bool focused = true, minimised;

    /// <param name="xinput">The X server's pointer events; without them the pointer is read once a frame.</param>
    public DesktopInput(XInputPointer? xinput)
    {
        this.xinput = xinput;
        xinput?.AddPosition(queue, Raylib.GetRenderHeight());
    }

    public void Poll()
    {
        var height = Raylib.GetRenderHeight();
        pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (KeyMap.TryGetCode((KeyboardKey)key, out var code)) pressed.Add(code);
        queue.AddKeyboard(pressed, KeyIsDown, KeyMap.Codes);
        if (xinput != null) xinput.Collect(queue, height);
        else SamplePointer(height);
        queue.TakeFrame();

        var position = queue.PointerPosition;
        var second = queue.IsDown(KeyCode.Mouse1);
        pinch.Feed(position, second);
        pointer.Feed(position, queue.IsDown(KeyCode.Mouse0) && !pinch.Active);
        Input.SetKey(KeyCode.Mouse1, second);
        Input.SetKey(KeyCode.Mouse2, queue.IsDown(KeyCode.Mouse2));
        if (queue.Scroll != Vector2.Zero) Input.AddScroll(queue.Scroll);
        foreach (var code in KeyMap.Codes) Input.SetKey(code, queue.IsDown(code));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            Input.AddText(char.ConvertFromUtf32(c));

        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused) Application.QueueFocus(nowFocused);
        focused = nowFocused;
        var nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised) Application.QueuePause(nowMinimised);
        minimised = nowMinimised;
    }

    /// <summary>The pointer as raylib saw it at its last look, where the display gives no events of its own.</summary>
    void SamplePointer(int height)
    {
        var m = Raylib.GetMousePosition();
        // raylib counts y down from the top; the engine counts it up from the bottom.
        var at = new Vector2(m.X, height - m.Y);
        queue.Move(at);
        foreach (var (code, button) in Buttons)
        {
            var isDown = Raylib.IsMouseButtonDown(button);
            if (isDown != queue.IsLatestDown(code)) queue.Button(code, isDown, at);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) queue.AddScroll(wheel);
    }
}
