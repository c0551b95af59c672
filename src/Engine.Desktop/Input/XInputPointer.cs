using System.Numerics;
using static Engine.Desktop.X11Native;

namespace Engine.Desktop;

/// <summary>
/// The pointer's presses, releases, moves and wheel notches on the game window, as the X server delivers them (X Input
/// 2 device events on the host's own connection), so none is lost between two frames. The server then gives these
/// events to this connection instead of raylib's, which only ever kept the buttons' state as of its last look.
/// </summary>
internal sealed unsafe class XInputPointer
{
    readonly X11Connection connection;
    readonly nuint window;
    readonly int opcode;

    XInputPointer(X11Connection connection, nuint window, int opcode)
    {
        this.connection = connection;
        this.window = window;
        this.opcode = opcode;
    }

    /// <summary>Selects the pointer's events on this process's window; null (with a warning) when the display cannot give them.</summary>
    public static XInputPointer? Attach(X11Connection connection)
    {
        var display = connection.Display;
        int opcode;
        fixed (byte* name = "XInputExtension\0"u8)
            if (XQueryExtension(display, name, out opcode, out _, out _) == 0) return Unavailable("the display has no X Input extension");
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return Unavailable("the display's X Input is older than 2.0");
        var window = connection.FindWindowOfThisProcess();
        if (window == 0) return Unavailable("no window of this process is on the display");

        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        foreach (var type in (ReadOnlySpan<int>)[ButtonPressEvent, ButtonReleaseEvent, MotionEvent]) bits[type >> 3] |= (byte)(1 << (type & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, window, &mask, 1);
        XFlush(display);
        return new XInputPointer(connection, window, opcode);
    }

    static XInputPointer? Unavailable(string why)
    {
        EngineLog.Warning($"[XInputPointer.Attach] {why}: the pointer is read once a frame, and a click shorter than a frame can be lost");
        return null;
    }

    /// <summary>Where the pointer is now, for the time before it first moves.</summary>
    public void AddPosition(InputEventQueue queue, int height)
    {
        if (XQueryPointer(connection.Display, window, out _, out _, out _, out _, out var x, out var y, out _) != 0)
            queue.Move(new Vector2(x, height - y));
    }

    /// <summary>Adds every pointer event that has arrived since the last call, in order.</summary>
    public void Collect(InputEventQueue queue, int height)
    {
        var display = connection.Display;
        var buffer = stackalloc byte[EventSize];
        var cookie = (GenericEventCookie*)buffer;
        var head = &cookie->Head;
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (head->Type != GenericEvent || head->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try { Add(queue, (DeviceEvent*)cookie->Data, height); }
            finally { XFreeEventData(display, cookie); }
        }
    }

    static void Add(InputEventQueue queue, DeviceEvent* e, int height)
    {
        // X counts y down from the window's top; the engine counts it up from the bottom.
        var at = new Vector2((float)e->EventX, height - (float)e->EventY);
        if (e->Head.EventType == MotionEvent)
        {
            queue.Move(at);
            return;
        }
        var pressed = e->Head.EventType == ButtonPressEvent;
        switch (e->Detail)
        {
            case 1: queue.Button(KeyCode.Mouse0, pressed, at); break;
            case 2: queue.Button(KeyCode.Mouse2, pressed, at); break;
            case 3: queue.Button(KeyCode.Mouse1, pressed, at); break;
            // Buttons 4 to 7 are the wheel's notches, up, down, left and right: each press is one.
            case >= 4 and <= 7 when pressed:
                queue.Move(at);
                queue.AddScroll(e->Detail switch { 4 => new(0, 1), 5 => new(0, -1), 6 => new(1, 0), _ => new(-1, 0) });
                break;
        }
    }
}
