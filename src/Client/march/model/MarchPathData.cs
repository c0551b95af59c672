using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>
/// A march route twice over: the drawn way, a linked list of nodes with breaks and fade marks, and the timed way,
/// straight sections walked one after another from a start time on the real-time clock. The owner builds it
/// (nodes, sections, <see cref="InitAfterDataSet"/>), then it is only read while the army marches.
/// </summary>
public sealed class MarchPathData
{
    public readonly List<MarchSection> sections = new();
    public MarchLineNode? head, tail;

    /// <summary>Start of the march, in seconds since start-up on the real-time clock.</summary>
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
        sections.Add(new MarchSection(start, end, walkTime));
        totalCostTime += walkTime;
    }

    /// <summary>Sets the nodes' directions and fade frames and finds each section's end node; runs once the route is complete.</summary>
    public void InitAfterDataSet()
    {
        for (var node = head; node != null; node = node.next)
        {
            if (node.isContinuousToNext && node.next != null) node.dirToNext = LinkDirection(node);
            switch (node.fadeEffect)
            {
                case eArmyFadeEffect.FadeOut when node.prev == null || !node.prev.isContinuousToNext:
                    EngineLog.Error("[MarchPathData.InitAfterDataSet] node.prev is null or break but it has FadeOut Effect!!");
                    node.fadeEffect = eArmyFadeEffect.None;
                    break;
                case eArmyFadeEffect.FadeOut:
                    SetFadeFrame(node, -node.prev!.dirToNext);
                    break;
                case eArmyFadeEffect.FadeIn when node.next == null || !node.isContinuousToNext:
                    EngineLog.Error("[MarchPathData.InitAfterDataSet] node.next is null or break but it has FadeIn Effect!!");
                    node.fadeEffect = eArmyFadeEffect.None;
                    break;
                case eArmyFadeEffect.FadeIn:
                    SetFadeFrame(node, node.dirToNext);
                    break;
            }
        }
        foreach (var section in sections)
        {
            for (var node = head; node != null; node = node.next)
                if (MathF.Abs(node.pos.X - section.endPos.X) < 0.2f && MathF.Abs(node.pos.Z - section.endPos.Z) < 0.2f)
                {
                    section.endPosNode = node;
                    break;
                }
        }
    }

    /// <summary>A link of no length keeps the way's heading: the previous link's direction, or +z at the start.</summary>
    static Vector3 LinkDirection(MarchLineNode node)
    {
        var d = node.next!.pos - node.pos;
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        return node.prev is { } p && p.dirToNext != Vector3.Zero ? p.dirToNext : Vector3.UnitZ;
    }

    /// <summary>The fade frame: right, up and the fade direction f from the node; stored inverted, world to fade-local.</summary>
    static void SetFadeFrame(MarchLineNode node, Vector3 f)
    {
        var right = Vector3.Cross(Vector3.UnitY, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // A way straight up or down has no ground direction to measure the fade zone along.
            EngineLog.Error($"[MarchPathData.InitAfterDataSet] node at {node.pos} has {node.fadeEffect} Effect but its way has no ground direction!!");
            node.fadeEffect = eArmyFadeEffect.None;
            return;
        }
        right = Vector3.Normalize(right);
        var frame = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            0, 1, 0, 0,
            f.X, f.Y, f.Z, 0,
            node.pos.X, node.pos.Y, node.pos.Z, 1);
        Matrix4x4.Invert(frame, out node.axis);
    }

    /// <summary>
    /// The head at the current real time: on the first section whose running end time lies after it, interpolated
    /// and held to the section; headNode is the node starting the drawn segment that ends where that section ends
    /// (always the first node of a two-node route). False once the march time is over, with the head at the last
    /// section's end; a route without sections is over at once and leaves the head where it was.
    /// </summary>
    public bool CalcCurrentPositionByTime(ref Vector3 headPos, out MarchLineNode? headNode)
    {
        headNode = lineNodeCount == 2 ? head : null;
        var t = Time.RealTimeSinceStartup - marchStartGameTime;
        var sum = 0f;
        for (var i = 0; i < sections.Count; i++)
        {
            var section = sections[i];
            sum += section.costTime;
            if (t >= sum) continue;
            headPos = Vector3.Lerp(section.startPos, section.endPos, MathX.Clamp01(1f - (sum - t) / section.costTime));
            headNode ??= section.endPosNode?.prev;
            return true;
        }
        if (sections.Count > 0) headPos = sections[^1].endPos;
        return false;
    }

    /// <summary>
    /// The point of the drawn way nearest to pos on the ground: how far along the way from its first node it lies, how
    /// far pos is from it, and the node starting its link (the earlier link on a tie). False for a way without a link.
    /// </summary>
    public bool FindOnWay(Vector3 pos, out float along, out float offWay, out MarchLineNode? linkStart)
    {
        along = 0f;
        offWay = float.MaxValue;
        linkStart = null;
        var p = Ground(pos);
        var walked = 0f;
        for (var node = head; node?.next is { } next; node = next)
        {
            var a = Ground(node.pos);
            var ab = Ground(next.pos) - a;
            var length = ab.Length();
            var t = length > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / (length * length), 0f, 1f) : 0f;
            var off = Vector2.Distance(p, a + ab * t);
            if (off < offWay) (offWay, along, linkStart) = (off, walked + t * length, node);
            walked += length;
        }
        return linkStart != null;
    }

    /// <summary>The point that far along the drawn way, held to its ends, at the height given, and the node starting its link.</summary>
    public Vector3 PointOnWay(float along, float y, out MarchLineNode? linkStart)
    {
        linkStart = null;
        var point = head?.pos ?? Vector3.Zero;
        var walked = 0f;
        for (var node = head; node?.next is { } next; node = next)
        {
            var length = Vector2.Distance(Ground(node.pos), Ground(next.pos));
            linkStart = node;
            point = Vector3.Lerp(node.pos, next.pos, length > 1e-6f ? Math.Clamp((along - walked) / length, 0f, 1f) : 0f);
            if (along <= walked + length) break;
            walked += length;
        }
        return new Vector3(point.X, y, point.Z);
    }

    static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    public void LoadLines(ref WayLineInfo data)
    {
        for (var node = head; node != null; node = node.next)
            if (node.isContinuousToNext && node.next != null) data.AddLine(node.pos, node.next.pos);
    }

    /// <summary>The node nearest to the point, from start (or the head) to the tail; the earlier one on a tie.</summary>
    public MarchLineNode? GetNearestLineNode(Vector3 pos, MarchLineNode? start)
    {
        MarchLineNode? nearest = null;
        var best = 0f;
        for (var node = start ?? head; node != null; node = node.next)
        {
            var d = Vector3.DistanceSquared(node.pos, pos);
            if (nearest != null && d >= best) continue;
            best = d;
            nearest = node;
        }
        return nearest;
    }

    /// <summary>Forgets the route for a rebuild; the old nodes are left linked to each other.</summary>
    public void Clear()
    {
        head = tail = null;
        marchStartGameTime = totalCostTime = 0;
        lineNodeCount = 0;
        sections.Clear();
    }
}
