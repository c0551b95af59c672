using Engine;
using Lua;

/// <summary>The tag on a clickable scene object: what kind of thing it is (-1: none) and which one.</summary>
[ScriptVisible]
public sealed class MapObjectBindData : Component
{
    public int objectType = -1;
    public uint id;
}
