using System.Numerics;
using GameFramework;

namespace MarchSystem;

/// <summary>A straight timed piece of a route, walked in its own time.</summary>
public sealed class MarchSection
{
    public Vector3 startPos;
    public Vector3 endPos;
    public float costTime;

    /// <summary>The drawn node at the section's end, found when the route is finished; null when none lies there.</summary>
    public MarchLineNode? endPosNode;

    public MarchSection(Vector3 start, Vector3 end, float time)
    {
        startPos = start;
        endPos = end;
        costTime = time;
    }

    public void Clear()
    {
        startPos = endPos = ConstDefine.InvalidPosition;
        costTime = 0;
        endPosNode = null;
    }
}
