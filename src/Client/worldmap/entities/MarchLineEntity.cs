using Engine;
using MarchSystem;

/// <summary>The drawn route of a march, culled by its polylines while its army moves.</summary>
public sealed class MarchLineEntity : BigMapEntity
{
    public int mObjectType;

    /// <summary>The march id.</summary>
    public uint mObjectId;

    public int mMarchLineResIndex;
    public ArmyEntity? mArmyEntity;
    public WayLineInfo? mWayLineInfo;

    public override eBigMapEntityType GetEntityType() => eBigMapEntityType.MarchLine;

    public override uint GetMask() => Mask_MarhLine;

    public override bool IsInRect(Rect rect, bool moreAccurate) =>
        mArmyEntity != null && mArmyEntity.IsMoving(out _) && mWayLineInfo != null && mWayLineInfo.IsIntersectsRect(rect);

    public WayLineInfo? ListList => mWayLineInfo;

    public int SpeedUpRate => mArmyEntity?.mSpeedUpRate ?? 0;

    /// <summary>
    /// Takes the army's change bits and rebuilds the polylines from its route. The speed counts as changed too: the
    /// army's start has cleared its own bits by the time the scripts send the line again.
    /// </summary>
    public void Init(ArmyEntity army)
    {
        mArmyEntity = army;
        var lines = mWayLineInfo ??= new WayLineInfo();
        lines.Clear();
        mDataDirty = army.DataDirty | DataDirtyMask_Pos | DataDirtyMask_Speed;
        army.LoadLines(ref lines);
    }
}
