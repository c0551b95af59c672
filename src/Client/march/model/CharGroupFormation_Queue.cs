using System.Numerics;
using Engine;
using GameFramework;

namespace MarchSystem;

/// <summary>
/// Ranks one behind the other along the drawn route: each composition row is a rank across the march direction,
/// each rank turns when it reaches a new segment (a formation bends round one corner at a time), and ranks fade
/// out before a fade-out node and in after a fade-in node. Every placement goes to the listeners as one batch.
/// </summary>
public sealed class CharGroupFormation_Queue : CharGroupFormation
{
    /// <summary>One rank: its soldiers left to right, how far behind the head it marches, and its pose.</summary>
    public sealed class Row
    {
        public readonly List<Char> chars = new();
        public float offsetFromTop;
        public TableDataCache.ModelInfo? modelInfo;
        public Vector3 worldPos;
        public Vector3 worldDir;
        public Vector3 localXAxis;
        public Quaternion worldQua = Quaternion.Identity;
        public bool isVisible;

        /// <summary>The node whose segment the rank follows; the rank turns only when it changes.</summary>
        public MarchLineNode? directionNode;

        public Vector3 WorldPos => worldPos;

        /// <summary>Faces the direction on the ground; one with no ground part faces +z, so no pose ever holds a NaN.</summary>
        public void SetDirection(Vector3 dir, CharGroupEventParams_UpdateTransform? param)
        {
            var right = Vector3.Cross(Vector3.UnitY, dir);
            if (right.LengthSquared() < 1e-12f)
            {
                dir = Vector3.UnitZ;
                right = Vector3.UnitX;
            }
            worldDir = dir;
            localXAxis = Vector3.Normalize(right);
            worldQua = FromForward(Vector3.Normalize(dir));
            foreach (var c in chars)
            {
                c.worldRotation = worldQua;
                param?.SetRotation(c.id, worldQua);
            }
        }

        public void SetDirection(MarchLineNode node, CharGroupEventParams_UpdateTransform? param)
        {
            if (node == directionNode) return;
            directionNode = node;
            SetDirection(node.dirToNext, param);
        }

        public void SetPosition(Vector3 pos, CharGroupEventParams_UpdateTransform? param)
        {
            worldPos = pos;
            foreach (var c in chars)
            {
                c.worldPos = pos + localXAxis * c.offsetPosInFormation.X;
                param?.SetPosition(c.id, c.worldPos);
            }
        }

        /// <summary>Hidden inside the zone of the nearer of a fade-in node at the rank's segment start and a fade-out node at its end.</summary>
        public void UpdateFadeEffect(CharGroupEventParams_UpdateTransform? param)
        {
            if (directionNode == null) return;
            var fadeIn = directionNode.fadeEffect == eArmyFadeEffect.FadeIn ? directionNode : null;
            var fadeOut = directionNode.next is { fadeEffect: eArmyFadeEffect.FadeOut } n ? n : null;
            var deciding = fadeIn == null ? fadeOut
                : fadeOut == null ? fadeIn
                : Vector3.DistanceSquared(fadeIn.pos, worldPos) < Vector3.DistanceSquared(fadeOut.pos, worldPos) ? fadeIn : fadeOut;
            isVisible = deciding == null || Vector3.Transform(worldPos, deciding.axis).Z > deciding.fadeDistance;
            SetVisible(isVisible, param);
        }

        public void SetVisible(bool visible, CharGroupEventParams_UpdateTransform? param)
        {
            isVisible = visible;
            foreach (var c in chars)
            {
                c.isVisible = visible;
                param?.SetVisible(c.id, visible);
            }
        }

        /// <summary>The shortest turn from the world's forward (+z) to the unit direction.</summary>
        static Quaternion FromForward(Vector3 dir)
        {
            if (dir.Z < -0.999999f) return new Quaternion(0, 1, 0, 0);
            var axis = Vector3.Cross(Vector3.UnitZ, dir);
            return Quaternion.Normalize(new Quaternion(axis, 1 + dir.Z));
        }
    }

    public readonly List<Row> rowList = new();
    public readonly CharGroupEventParams_UpdateTransform evtParamsUpdateTransform = new();
    public Vector3 headPos = ConstDefine.InvalidPosition;

    public CharGroupFormation_Queue(CharGroup group) : base(group)
    {
    }

    public override eCharGroupFormationType GetFormationType() => eCharGroupFormationType.Queue;

    public override Vector3 GetMainPos() => headPos;

    public override Vector3 GetVicePos() => rowList.Count > 0 ? rowList[^1].worldPos : headPos;

    /// <summary>One rank per composition row with soldiers, taking the group's soldier records by running index.</summary>
    public override void Init(MarchArmyModelData modelData)
    {
        rowList.Clear();
        var layout = new SquareFormation(modelData, SquareFormation.eAnchorType.TeamHeadCenter);
        var k = 0;
        for (var r = 0; r < layout.GetRowCount(); r++)
        {
            var row = new Row { modelInfo = layout.GetRowModelInfo(r), offsetFromTop = MathF.Abs(layout.GetLocalPos(r, 0).Z) };
            var scale = layout.GetScale(r);
            for (var c = 0; c < layout.GetColCount(r); c++, k++)
            {
                var soldier = cg.AllocChar(k);
                soldier.id = k + 1;
                soldier.modelInfo = row.modelInfo;
                soldier.offsetPosInFormation = layout.GetLocalPos(r, c);
                soldier.localScale = scale;
                row.chars.Add(soldier);
            }
            rowList.Add(row);
        }
    }

    internal override void DropRanks() => rowList.Clear();

    /// <summary>Stands at the point facing the direction (a unit vector; none faces +z), every soldier shown.</summary>
    public override void UpdatePosition(Vector3 pos, Vector3 dir)
    {
        var batch = evtParamsUpdateTransform;
        batch.Clear();
        headPos = pos;
        if (Vector3.Cross(Vector3.UnitY, dir).LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
        foreach (var row in rowList)
        {
            row.SetDirection(dir, batch);
            row.SetPosition(pos - dir * row.offsetFromTop, batch);
            row.SetVisible(true, batch);
        }
        Send(batch);
    }

    /// <summary>
    /// Places the ranks behind the head along the route: on the head's segment while it reaches that far back, else
    /// on the segment before (across a break, on the segment ending at the node before the break), and straight
    /// back along that segment's line beyond it.
    /// </summary>
    public override void UpdateMarchPosition(Vector3 mainPos, MarchLineNode headNode)
    {
        if (headNode == null)
        {
            EngineLog.Error("[CharGroupFormation_Queue.UpdateMarchPosition] headNode is null!");
            return;
        }
        var batch = evtParamsUpdateTransform;
        batch.Clear();
        headPos = mainPos;
        var d = Vector3.Distance(mainPos, headNode.pos);
        foreach (var row in rowList)
        {
            var o = row.offsetFromTop;
            Vector3 centre;
            var p = headNode.prev;
            if (o <= d || p == null)
            {
                row.SetDirection(headNode, batch);
                centre = mainPos - headNode.dirToNext * o;
            }
            else if (p.isContinuousToNext)
            {
                row.SetDirection(p, batch);
                centre = headNode.pos - p.dirToNext * (o - d);
            }
            else if (p.prev is { } pp)
            {
                row.SetDirection(pp, batch);
                centre = p.pos - pp.dirToNext * (o - d);
            }
            else
            {
                EngineLog.Error("[MarchArmyAgent.UpdateRow] prevprevNode is null!");
                continue;
            }
            row.SetPosition(centre, batch);
            row.UpdateFadeEffect(batch);
        }
        Send(batch);
    }

    /// <summary>Every soldier with all values, and the animation soldiers that appear later play.</summary>
    public override void HandleViewInit()
    {
        var batch = evtParamsUpdateTransform;
        batch.Clear();
        batch.isInit = true;
        foreach (var row in rowList)
            foreach (var c in row.chars)
                batch.SetAll(c.id, c.modelInfo?.modelId ?? 0, c.isVisible, c.worldPos, c.worldRotation, c.localScale);
        batch.anim = cg.GetState() switch
        {
            CharGroupSM.CharGroupStateType_Idle => "idle",
            CharGroupSM.CharGroupStateType_March => "run",
            _ => null,
        };
        batch.animLoop = true;
        Send(batch);
    }

    void Send(CharGroupEventParams_UpdateTransform batch)
    {
        batch.rootPos = headPos;
        cg.SendEvent(eCharGroupEventType.UpdateTransform, batch);
    }
}
