using System.Numerics;
using Engine;

/// <summary>
/// Turns a set of unit cells on the integer ground grid into the closed outlines of their union. Callers register
/// each cell's four corners and four sides (every cell's sides in the same rotational order); sides registered by two
/// cells are inner sides and dropped, the rest are walked into polylines. Points, sides and the result lists are
/// pooled, so a rebuild allocates nothing once the pools have grown to the largest set seen.
/// </summary>
public static class GridGrpah
{
    public const int Direction_Top = 0;
    public const int Direction_Right = 1;
    public const int Direction_Down = 2;
    public const int Direction_Left = 3;
    public const int EdgePoolCount = 3600;
    public const int PointPoolCount = 3600;

    const int MaxOutlines = 127;

    /// <summary>One corner of the grid; <see cref="x"/> and <see cref="z"/> are -1 while the point is unused.</summary>
    public sealed class Point
    {
        public int x = -1, z = -1;
        public List<Edge>? adjacentEdges;

        public bool Equal(int otherx, int otherz) => x == otherx && z == otherz;

        public void Clear()
        {
            x = z = -1;
            adjacentEdges?.Clear();
        }

        public void AddAdjancentEdge(Edge eg)
        {
            adjacentEdges ??= new List<Edge>(4);
            if (!adjacentEdges.Contains(eg)) adjacentEdges.Add(eg);
        }
    }

    /// <summary>One cell side, with the number of cells that registered it and whether an outline walk used it.</summary>
    public sealed class Edge
    {
        public Point? from, to;
        public int shareCount;
        public bool isMarked;
        public int direction;

        public bool Equal(Edge e) => Equal(e.from, e.to);

        public bool Equal(Point? otherFrom, Point? otherTo) => (from == otherFrom && to == otherTo) || (from == otherTo && to == otherFrom);

        /// <summary>The end that is not <paramref name="v"/>; null when <paramref name="v"/> is neither end.</summary>
        public Point? other(Point v) => v == from ? to : v == to ? from : null;

        public void Clear()
        {
            from = to = null;
            shareCount = 0;
            isMarked = false;
            direction = Direction_Top;
        }
    }

    static List<Edge>? edgePool;
    static int edgePoolIter;
    static List<Point>? pointPool;
    static int pointPoolIter;
    static readonly List<Edge> outerEdges = new(EdgePoolCount);
    static readonly int[][] DirectionWeight =
    [
        [3, 2, -1, 4],
        [4, 3, 2, -1],
        [-1, 4, 3, 2],
        [2, -1, 4, 3],
    ];
    // Keyed on 64 bits: a 32-bit key of x + z × 3000 runs out of distinct values beyond x 2999, and its edge keys
    // (the point key times 8) overflow from z 89,478 on.
    static readonly Dictionary<long, Point> pointMap = new(PointPoolCount);
    static readonly Dictionary<(long Point, int Axis), Edge> edgeMap = new(EdgePoolCount);
    static readonly List<Edge> chooseEdge = new(4);
    static readonly List<Point> walkPoints = new(EdgePoolCount);
    static readonly List<List<Vector3>> outlines = new();
    static readonly List<List<Vector3>> outlineStore = new();

    /// <summary>Resets the pools; the first call fills them.</summary>
    public static void Init()
    {
        edgePoolIter = pointPoolIter = 0;
        if (edgePool != null) return;
        edgePool = new List<Edge>(EdgePoolCount);
        for (var i = 0; i < EdgePoolCount; i++) edgePool.Add(new Edge());
        pointPool = new List<Point>(PointPoolCount);
        for (var i = 0; i < PointPoolCount; i++) pointPool.Add(new Point());
    }

    /// <summary>Forgets the registered set; the pooled points and sides stay for the next one.</summary>
    public static void Clear()
    {
        edgePoolIter = pointPoolIter = 0;
        edgeMap.Clear();
        pointMap.Clear();
        outerEdges.Clear();
    }

    static long PointKey(int x, int z) => ((long)z << 32) | (uint)x;

    /// <summary>The point registered at (x, z), or a pooled one registered now.</summary>
    public static Point AddPoints(int x, int z)
    {
        var key = PointKey(x, z);
        if (pointMap.TryGetValue(key, out var pt)) return pt;
        pt = NewPoint();
        pt.x = x;
        pt.z = z;
        pointMap.Add(key, pt);
        return pt;
    }

    /// <summary>Registers one side of one cell; the same side from the neighbouring cell only counts it twice.</summary>
    public static void AddEdge(Point ptFrom, Point ptTo, int direction)
    {
        var axis = direction == Direction_Top || direction == Direction_Down ? 0 : 1;
        var key = (Math.Min(PointKey(ptFrom.x, ptFrom.z), PointKey(ptTo.x, ptTo.z)), axis);
        if (edgeMap.TryGetValue(key, out var eg))
        {
            eg.shareCount++;
            return;
        }
        eg = NewEdge();
        eg.from = ptFrom;
        eg.to = ptTo;
        eg.shareCount = 1;
        eg.direction = direction;
        edgeMap.Add(key, eg);
    }

    /// <summary>
    /// The outlines of the registered set at height <paramref name="yPos"/>, the highest first. The lists are the
    /// builder's own and are reused by the next call.
    /// </summary>
    public static List<List<Vector3>> GetEdgeVertsArray(float yPos)
    {
        outlines.Clear();
        Prepare();
        var retList = walkPoints;
        for (var round = 0; round < MaxOutlines; round++)
        {
            retList.Clear();
            var done = WorkGetEdgePoints(ref retList);
            if (retList.Count == 0) break;
            // Each place in the result keeps its own list, so a rebuild of the same set fits in what the last one grew.
            if (outlineStore.Count == outlines.Count) outlineStore.Add(new List<Vector3>(retList.Count));
            var line = outlineStore[outlines.Count];
            line.Clear();
            foreach (var p in retList) line.Add(new Vector3(p.x, yPos, p.z));
            outlines.Add(line);
            if (done) break;
        }
        retList.Clear();
        return outlines;
    }

    public static Edge NewEdge()
    {
        edgePool ??= new List<Edge>();
        if (edgePoolIter < edgePool.Count)
        {
            var eg = edgePool[edgePoolIter++];
            eg.Clear();
            return eg;
        }
        var made = new Edge();
        edgePool.Add(made);
        edgePoolIter++;
        return made;
    }

    public static Point NewPoint()
    {
        pointPool ??= new List<Point>();
        if (pointPoolIter < pointPool.Count)
        {
            var pt = pointPool[pointPoolIter++];
            pt.Clear();
            return pt;
        }
        var made = new Point();
        pointPool.Add(made);
        pointPoolIter++;
        return made;
    }

    /// <summary>Keeps the sides that belong to one cell only and links them to their points.</summary>
    public static void Prepare()
    {
        foreach (var eg in edgeMap.Values)
        {
            if (eg.shareCount != 1) continue;
            outerEdges.Add(eg);
            eg.from!.AddAdjancentEdge(eg);
            eg.to!.AddAdjancentEdge(eg);
        }
    }

    /// <summary>
    /// Walks one outline from the highest unused horizontal side into <paramref name="retList"/>; true when every
    /// outline side is used (or the walk broke and emptied the list).
    /// </summary>
    public static bool WorkGetEdgePoints(ref List<Point> retList)
    {
        var marked = 0;
        Edge? start = null;
        foreach (var eg in outerEdges)
        {
            if (eg.isMarked)
            {
                marked++;
                continue;
            }
            if (eg.from!.z == eg.to!.z && (start == null || eg.from.z >= start.from!.z)) start = eg;
        }
        if (start == null) return true;

        retList.Add(start.from!);
        retList.Add(start.to!);
        start.isMarked = true;
        marked++;
        var current = start;
        while (PopNextEdge(current, out var next))
        {
            var shared = current.to;
            var point = next!.from == shared ? next.to : next.to == shared ? next.from : null;
            if (point == null)
            {
                EngineLog.Error("@tolvek:error code339!!");
                retList.Clear();
                return true;
            }
            retList.Add(point);
            next.isMarked = true;
            marked++;
            current = next;
        }
        if (retList[0] == retList[^1]) retList.RemoveAt(retList.Count - 1);
        else EngineLog.Error("@tolvek:error code351!retListCount=" + retList.Count);
        return marked >= outerEdges.Count;
    }

    /// <summary>The unused side at <paramref name="eg"/>'s end that the direction weights prefer; false when none is left.</summary>
    public static bool PopNextEdge(Edge eg, out Edge? nextEdge)
    {
        chooseEdge.Clear();
        nextEdge = null;
        if (eg.to?.adjacentEdges is not { } touching) return false;
        foreach (var side in touching)
            if (!side.isMarked && (side.from == eg.to || side.to == eg.to)) chooseEdge.Add(side);
        if (chooseEdge.Count == 0) return false;
        nextEdge = chooseEdge[0];
        for (var i = 1; i < chooseEdge.Count; i++)
            if (DirectionWeight[eg.direction][chooseEdge[i].direction] > DirectionWeight[eg.direction][nextEdge.direction]) nextEdge = chooseEdge[i];
        chooseEdge.Clear();
        return true;
    }
}
