using System.Numerics;
using Lua;

/// <summary>What a click on the scene hit: the world point, the screen point (pixels, z 0) and the tag found there, if any.</summary>
[ScriptVisible]
public sealed class MapClickInfo
{
    public Vector3 hitPos;
    public Vector3 screenPos;
    public MapObjectBindData? bindData;
}
