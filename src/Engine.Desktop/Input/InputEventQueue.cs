using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The keys, mouse buttons, pointer moves and wheel turns the window system reported, in the order they came, handed
/// out one frame's share at a time. The game reads input as a state per frame, so a key pressed and let go between two
/// frames would never be seen down: a frame takes events in order until one would change a key or button it has
/// already changed, and the rest wait for the next frame. A quick tap is then down for one frame and up in the next,
/// and a click is a press and a release at the point where they happened, however slow the frames.
/// </summary>
internal sealed class InputEventQueue
{
    enum Kind { Press, Release, Move, Scroll }

    readonly record struct Event(Kind Kind, KeyCode Key, Vector2 Value);

    readonly List<Event> pending = new();
    readonly HashSet<KeyCode> down = new(), latest = new(), changed = new();

    /// <summary>Where the pointer was after the events of this frame, in the engine's pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The wheel's turn in this frame, in notches.</summary>
    public Vector2 Scroll { get; private set; }

    /// <summary>Whether the key or button is down in this frame.</summary>
    public bool IsDown(KeyCode key) => down.Contains(key);

    /// <summary>Whether the key or button is down after every event queued so far, this frame's and those still waiting.</summary>
    public bool IsLatestDown(KeyCode key) => latest.Contains(key);

    public void Press(KeyCode key) => Change(key, true);

    public void Release(KeyCode key) => Change(key, false);

    /// <summary>A pointer button pressed or let go where the pointer is then.</summary>
    public void Button(KeyCode button, bool isDown, Vector2 at)
    {
        Move(at);
        Change(button, isDown);
    }

    public void Move(Vector2 to)
    {
        // Only where the pointer ended up matters between two button changes.
        if (pending.Count > 0 && pending[^1].Kind == Kind.Move) pending[^1] = pending[^1] with { Value = to };
        else pending.Add(new Event(Kind.Move, KeyCode.None, to));
    }

    public void AddScroll(Vector2 notches) => pending.Add(new Event(Kind.Scroll, KeyCode.None, notches));

    void Change(KeyCode key, bool isDown)
    {
        // A press of a key already down (or a release of one already up) changes nothing.
        if (latest.Contains(key) == isDown) return;
        if (isDown) latest.Add(key); else latest.Remove(key);
        pending.Add(new Event(isDown ? Kind.Press : Kind.Release, key, default));
    }

    /// <summary>
    /// What the keyboard did since the last look, told as the keys pressed, in order, and which are down now: a key
    /// pressed and not down now was let go in between, a key that was down and is pressed again was let go first, and a
    /// key that was down and is up now, unpressed, was let go before the presses.
    /// </summary>
    public void AddKeyboard(IReadOnlyList<KeyCode> pressed, Func<KeyCode, bool> isDownNow, ReadOnlySpan<KeyCode> keys)
    {
        foreach (var key in keys)
            if (latest.Contains(key) && !isDownNow(key) && !Contains(pressed, key, 0)) Release(key);
        for (var i = 0; i < pressed.Count; i++)
        {
            var key = pressed[i];
            Release(key);
            Press(key);
            if (!isDownNow(key) && !Contains(pressed, key, i + 1)) Release(key);
        }
        // A press the platform's own queue had no room for.
        foreach (var key in keys)
            if (isDownNow(key) && !latest.Contains(key)) Press(key);
    }

    static bool Contains(IReadOnlyList<KeyCode> keys, KeyCode key, int from)
    {
        for (var i = from; i < keys.Count; i++)
            if (keys[i] == key) return true;
        return false;
    }

    /// <summary>Makes the next frame's share of the queued events current.</summary>
    public void TakeFrame()
    {
        changed.Clear();
        var scroll = Vector2.Zero;
        var pointerChanged = false;
        var taken = 0;
        for (; taken < pending.Count; taken++)
        {
            var e = pending[taken];
            if (e.Kind == Kind.Move)
            {
                // A press is seen where it happened: a move after it waits for the next frame.
                if (pointerChanged) break;
                PointerPosition = e.Value;
            }
            else if (e.Kind == Kind.Scroll) scroll += e.Value;
            else
            {
                if (!changed.Add(e.Key)) break;
                if (e.Kind == Kind.Press) down.Add(e.Key); else down.Remove(e.Key);
                pointerChanged |= e.Key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2;
            }
        }
        pending.RemoveRange(0, taken);
        Scroll = scroll;
    }
}
