using Engine;
using Engine.UI;
using Lua;

// What list item scripts touch of the engine: the colour of an item's images, and how many items a list's content holds.
[assembly: ScriptVisibleType(typeof(Image), "Color")]
[assembly: ScriptVisibleType(typeof(Transform), "ChildCount")]
