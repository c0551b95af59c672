using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>
/// Stand-in until the march model comes: a route's drawn nodes and its straight timed sections on the real-time
/// clock; the head lies on the section the time since the start falls in.
/// </summary>
public sealed class MarchPathData
{
    readonly List<(Vector3 start, Vector3 end, float costTime)> sections = new();
    public MarchLineNode? head, tail;
    public float marchStartGameTime;
    public float totalCostTime;
    public int lineNodeCount;

    public void AddLineNode(MarchLineNode node)
    {
        if (tail == null) head = tail = node;
        else
        {
            tail.next = node;
            node.prev = tail;
            tail = node;
        }
        lineNodeCount++;
    }

    public void AddSection(Vector3 start, Vector3 end, float walkTime)
    {
        sections.Add((start, end, walkTime));
        totalCostTime += walkTime;
    }

    public void InitAfterDataSet() { }

    /// <summary>False once the march time is over, or for a route without sections.</summary>
    public bool CalcCurrentPositionByTime(out Vector3 headPos)
    {
        headPos = Vector3.Zero;
        var t = Time.RealTimeSinceStartup - marchStartGameTime;
        var sum = 0f;
        foreach (var (start, end, costTime) in sections)
        {
            sum += costTime;
            if (t >= sum) continue;
            headPos = Vector3.Lerp(start, end, MathX.Clamp01(1f - (sum - t) / costTime));
            return true;
        }
        if (sections.Count > 0) headPos = sections[^1].end;
        return false;
    }

    public void LoadLines(ref WayLineInfo data)
    {
        for (var node = head; node != null; node = node.next)
            if (node.isContinuousToNext && node.next != null) data.AddLine(node.pos, node.next.pos);
    }

    public void Clear()
    {
        head = tail = null;
        marchStartGameTime = totalCostTime = 0;
        lineNodeCount = 0;
        sections.Clear();
    }
}
