using System.Numerics;
using Engine;
using MarchSystem;

/// <summary>
/// A marching army: the rows and route the scripts gave, and the march group that walks the route in real time.
/// Once the group stops marching, the army removes its march (itself and its line) at the entity tick.
/// </summary>
public sealed class ArmyEntity : BigMapEntity
{
    public int mObjectType;

    /// <summary>The march id.</summary>
    public uint mObjectId;

    public int mSpeedUpRate;
    public int mRenderPriority = int.MaxValue;
    public bool mIsInited;
    public BigMapMarchUIParams? mUIParams;
    public readonly MarchArmyModelData mModelData = new();
    public readonly MarchPathData mPathData = new();
    public CharGroup? mCharGroup;

    public override eBigMapEntityType GetEntityType() => eBigMapEntityType.Army;

    public override uint GetMask() => Mask_Army;

    public CharGroup? GetCharGroup() => mCharGroup;

    bool IsMarching => mCharGroup != null && mCharGroup.GetState() == CharGroupSM.CharGroupStateType_March;

    public override bool IsInRect(Rect rect, bool moreAccurate) => IsMarching && rect.Contains2D(mCharGroup!.MainPos);

    /// <summary>The head's position when the rectangle holds it, else the rear's; false when neither or not marching.</summary>
    public bool IsInRectEx(Rect rect, out Vector3 pos)
    {
        pos = Vector3.Zero;
        if (!IsMarching) return false;
        if (rect.Contains2D(mCharGroup!.MainPos)) pos = mCharGroup.MainPos;
        else if (rect.Contains2D(mCharGroup.VicePos)) pos = mCharGroup.VicePos;
        else return false;
        return true;
    }

    public bool IsMoving(out Vector3 curPos)
    {
        curPos = Vector3.Zero;
        if (!IsMarching) return false;
        curPos = mCharGroup!.MainPos;
        return true;
    }

    public override void SetUIInfo(int uiindex, string text1, string text2, string iconRes) =>
        mUIParams = new BigMapMarchUIParams { uiIndex = uiindex, text1 = text1, text2 = text2, iconRes = iconRes };

    public override void OnRemove()
    {
        if (mCharGroup == null) return;
        mCharGroup.Release();
        MarchSystemDataPool.Get().Release(mCharGroup);
        mCharGroup = null;
    }

    /// <summary>The registry's reset before the scripts send the march again; the group is kept.</summary>
    public void Clear()
    {
        mModelData.Clear();
        mPathData.Clear();
        mIsInited = false;
    }

    public void AddModelInfo(int modelId, int modelCount) => mModelData.AddRow(modelId, modelCount, 1f);

    public void AddLineNode(Vector3 pos, bool isContinuousToNext, int fadeType, float fadeDist) =>
        mPathData.AddLineNode(new MarchLineNode(pos, isContinuousToNext, (eArmyFadeEffect)fadeType, fadeDist));

    public void LoadLines(ref WayLineInfo lines) => mPathData.LoadLines(ref lines);

    public void AddSection(Vector3 start, Vector3 end, float walkTime) => mPathData.AddSection(start, end, walkTime);

    public void SetMarchStartTime(float startTime) => mPathData.marchStartGameTime = startTime;

    /// <summary>Starts (or restarts) the march once the scripts have given its rows, nodes, sections and start time.</summary>
    public void InitAfterDataSet()
    {
        mPathData.InitAfterDataSet();
        mCharGroup ??= MarchSystemDataPool.Get().AllocCharGroup();
        mCharGroup.Init(mModelData, eCharGroupFormationType.Queue);
        var initData = new MarchStateInitData { pathData = mPathData, isSpeedChanged = (mDataDirty & DataDirtyMask_Speed) != 0 };
        mCharGroup.ChangeState(CharGroupSM.CharGroupStateType_March, initData);
        mDataDirty = 0;
        mIsInited = true;
    }

    public float EstimateTeamLength() => 0f;

    public void Update(float dt)
    {
        if (mCharGroup == null) return;
        mCharGroup.Update(dt);
        if (mCharGroup.GetState() != CharGroupSM.CharGroupStateType_March) BigMapSystem.Get().GetEntityManager().RemoveMarch(mObjectId);
    }
}
