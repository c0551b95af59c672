using Engine.UI;
using Lua;

// What list item scripts touch of the engine: the colour of an item's images.
[assembly: ScriptVisibleType(typeof(Image), "Color")]
