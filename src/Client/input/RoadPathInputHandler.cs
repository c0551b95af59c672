using System.Numerics;
using Engine;
using GameFramework;

/// <summary>
/// The road-path scene's input: one finger (two fingers pan as one) drags the camera by inertia glides that keep it
/// on a road of straight segments between the scene's marker objects, a given width wide and a little longer at
/// each end. A position off the road leaves the camera where it is.
/// </summary>
public class RoadPathInputHandler : CameraBasedInputHandler
{
    /// <summary>One segment of the road: node x runs across it, y up, z along it from its first point.</summary>
    public sealed class RoadNode
    {
        public Matrix4x4 nodeToWorld;
        public Matrix4x4 worldToNode;
        public float roadLength;
        public float roadHalfWidth;
    }

    public Vector2 moveSpeedScale = Vector2.One;
    public float roadWidth = 1f;
    /// <summary>How far beyond each end of every segment the camera may go.</summary>
    public float roadLengthExtend = 1f;
    public Transform[]? roadObjects;
    /// <summary>Opened road points; kept for the scripts' progress, the road itself stays whole.</summary>
    public int openNodeCount;
    [NonSerialized] public RoadNode[] roadNodes = [];
    readonly CheckCameraMoveHandler checkCameraPos;

    public RoadPathInputHandler() => checkCameraPos = CheckCameraPosHandler;

    protected override void Start()
    {
        base.Start();
        SupportMultiTouch = false;
        InitRoadNodes();
        if (mCameraControl != null) mCameraControl.mCheckCameraMoveHandler = checkCameraPos;
    }

    public void SetOpenNodeCount(int cnt) => openNodeCount = cnt;

    /// <summary>A segment between each two neighbouring road points; two points at one place on the ground give none.</summary>
    public void InitRoadNodes()
    {
        var points = roadObjects?.Where(t => t != null).Select(t => t.Position).ToList();
        if (points == null || points.Count == 0) return;
        openNodeCount = points.Count;
        var nodes = new List<RoadNode>(points.Count - 1);
        for (var i = 1; i < points.Count; i++)
        {
            Vector3 p = points[i - 1], q = points[i];
            var along = q - p;
            if (along.X * along.X + along.Z * along.Z < 1e-10f)
            {
                EngineLog.Error($"[RoadPathInputHandler.InitRoadNodes] road points {i - 1} and {i} stand at one place; the segment between them is left out");
                continue;
            }
            var dir = Vector3.Normalize(along);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            var nodeToWorld = new Matrix4x4(
                side.X, side.Y, side.Z, 0f,
                0f, 1f, 0f, 0f,
                dir.X, dir.Y, dir.Z, 0f,
                p.X, p.Y, p.Z, 1f);
            Matrix4x4.Invert(nodeToWorld, out var worldToNode);
            nodes.Add(new RoadNode { nodeToWorld = nodeToWorld, worldToNode = worldToNode, roadLength = along.Length(), roadHalfWidth = roadWidth * 0.5f });
        }
        roadNodes = nodes.ToArray();
    }

    protected override bool OnDragBegin() => DragBeginToScript();

    protected override bool OnDragging(Vector3 delta, Vector2 pos)
    {
        if (base.OnDragging(delta, pos)) return true;
        if (DragSpeed(delta, moveSpeedScale, Time.DeltaTime, true, out var speed)) mCameraControl!.StartInertiaMove(speed, null, null);
        return true;
    }

    /// <summary>A position on any segment is taken, its height aside; off the road the camera stays.</summary>
    public bool CheckCameraPosHandler(Vector3 current, ref Vector3 next)
    {
        if (roadNodes.Length == 0) return true;
        foreach (var node in roadNodes)
        {
            var local = Vector3.Transform(next, node.worldToNode);
            if (local.Z >= -roadLengthExtend && local.Z <= node.roadLength + roadLengthExtend && MathF.Abs(local.X) <= node.roadHalfWidth) return true;
        }
        return false;
    }
}
