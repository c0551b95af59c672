using System.Numerics;

namespace Engine;

/// <summary>
/// The input the game reads this frame. A host (the window, or the headless host with injected input)
/// fills the next frame's state; the runtime swaps it in when the frame begins.
/// </summary>
public static class Input
{
    static readonly HashSet<KeyCode> held = new(), down = new(), up = new();
    static readonly HashSet<KeyCode> nextHeld = new();
    static readonly List<Touch> touches = new();
    static readonly List<Touch> nextTouches = new();
    static Vector2 mousePosition, nextMousePosition;
    static Vector2 scroll, nextScroll;
    static string inputString = "", nextInputString = "";

    /// <summary>The named axis of the wheel: this frame's wheel movement, in notches, positive away from the user.</summary>
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    public static Vector2 MousePosition => mousePosition;

    /// <summary>Wheel movement this frame; y is the usual wheel.</summary>
    public static Vector2 MouseScrollDelta => scroll;

    /// <summary>A named axis's value this frame; 0 with an error line for a name the engine does not know.</summary>
    public static float GetAxis(string axisName)
    {
        if (axisName == MouseScrollWheel) return scroll.Y;
        EngineLog.Error($"[Input.GetAxis] no axis is named '{axisName}'");
        return 0f;
    }

    public static int TouchCount => touches.Count;

    public static IReadOnlyList<Touch> Touches => touches;

    public static Touch GetTouch(int index) => touches[index];

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => inputString;

    public static bool GetKey(KeyCode key) => held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => up.Contains(key);

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Whether the host feeds touches (true on the desktop too: the mouse is a single touch).</summary>
    public static bool TouchSupported { get; set; } = true;

    // What the host sets for the next frame.
    public static void SetMousePosition(Vector2 position) => nextMousePosition = position;
    public static void AddScroll(Vector2 delta) => nextScroll += delta;
    public static void SetKey(KeyCode key, bool isDown)
    {
        if (isDown) nextHeld.Add(key); else nextHeld.Remove(key);
    }
    public static void AddTouch(Touch touch) => nextTouches.Add(touch);
    public static void AddText(string text) => nextInputString += text;

    /// <summary>Makes the queued state current; called once per frame by the runtime.</summary>
    internal static void BeginFrame()
    {
        down.Clear();
        up.Clear();
        foreach (var k in nextHeld) if (!held.Contains(k)) down.Add(k);
        foreach (var k in held) if (!nextHeld.Contains(k)) up.Add(k);
        held.Clear();
        // One by one: UnionWith walks its argument through the interface, an enumerator allocated every frame a key is held.
        foreach (var k in nextHeld) held.Add(k);
        mousePosition = nextMousePosition;
        scroll = nextScroll;
        nextScroll = Vector2.Zero;
        touches.Clear();
        touches.AddRange(nextTouches);
        nextTouches.Clear();
        inputString = nextInputString;
        nextInputString = "";
    }

    internal static void Reset()
    {
        held.Clear(); down.Clear(); up.Clear(); nextHeld.Clear();
        touches.Clear(); nextTouches.Clear();
        mousePosition = nextMousePosition = scroll = nextScroll = Vector2.Zero;
        inputString = nextInputString = "";
    }
}
