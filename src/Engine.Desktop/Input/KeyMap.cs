/*
 * Pairs engine key codes with raylib keys in one table, built once when the type is first used,
 * and derives from it the list of codes and a lookup in each direction. A key added to Build
 * therefore reaches all of them.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The keyboard keys the game reads, with raylib's name for each.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above the fields below: static initialisers run in textual order, and those read
    /// this array.
    /// </summary>
    static readonly (KeyCode code, KeyboardKey key)[] Keys = Build();

    public static readonly KeyCode[] Codes = Keys.Select(k => k.code).ToArray();

    /// <summary>
    /// ToDictionary throws on a repeated key, so a code or raylib key may appear in the table only
    /// once.
    /// </summary>
    static readonly Dictionary<KeyboardKey, KeyCode> CodeByKey = Keys.ToDictionary(k => k.key, k => k.code);
    static readonly Dictionary<KeyCode, KeyboardKey> KeyByCode = Keys.ToDictionary(k => k.code, k => k.key);

    public static bool TryGetCode(KeyboardKey key, out KeyCode code) => CodeByKey.TryGetValue(key, out code);

    /// <summary>
    /// Throws KeyNotFoundException for a code outside the table, such as a mouse button, where
    /// TryGetCode returns false.
    /// </summary>
    public static KeyboardKey KeyOf(KeyCode code) => KeyByCode[code];

    static (KeyCode, KeyboardKey)[] Build()
    {
        var keys = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        // The three loops rely on both enums numbering these runs consecutively: i = 3 pairs
        // Alpha3 with raylib's Three.
        for (var i = 0; i < 10; i++) keys.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 26; i++) keys.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++) keys.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return keys.ToArray();
    }
}
