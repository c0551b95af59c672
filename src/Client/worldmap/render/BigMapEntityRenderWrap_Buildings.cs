using System.Numerics;
using Engine;
using GameFramework;
using ResGroupSystem;

/// <summary>
/// Draws a castle, city or resource point from its model row: placed, tagged for clicks, with its name plate and
/// bound effects, and kept up with the entity's model, position, effect and plate changes while shown.
/// </summary>
public sealed class BigMapEntityRenderWrap_Buildings : BigMapEntityRenderWrapBase
{
    BuildingsEntity? mBuildEntity;
    readonly RenderWrapEffectContainer mEffectMgr;
    BigMapUIControl? mUIControlName;

    public BigMapEntityRenderWrap_Buildings(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) => mEffectMgr = new RenderWrapEffectContainer(this);

    internal RenderWrapEffectContainer Effects => mEffectMgr;

    internal BigMapUIControl? Plate => mUIControlName;

    public override bool EnableUpdate() => true;

    public override void InitRender() => InitModelRender(ref mBuildEntity, b => b.mModelId, LoadPriority);

    // The player's own castle comes before everything else on the map.
    static int LoadPriority(BuildingsEntity building) =>
        building.mObjectId == TableDataCache.MyCastleID ? ResLoadQueue.PRIORITY_HIGH : ResLoadQueue.PRIORITY_NORMAL;

    public override void OnResGroupLoaded(int resGroupId)
    {
        if (!TakeMainObject() || mBuildEntity == null) return;
        var obj = mMainObject!;
        DrawInstancedWithoutShadows(obj);
        obj.Transform.SetParent(mParent, false);
        // A small random lift keeps buildings that overlap from flickering through each other.
        var pos = mBuildEntity.mPos;
        obj.Transform.Position = new Vector3(pos.X, pos.Y + RandomSource.Range(0.0001f, 0.009f), pos.Z);
        Util.SetLayer(obj, Layers.NameToLayer(ConstDefine.Layer_Buildings));
        if (mBuildEntity.mBindEffectList is { Count: > 0 }) mEffectMgr.UpdateEffect();
        ShowPlates();
        // Set on every placement: a pooled model may carry the tag of the building it last drew.
        var tag = obj.GetComponent<MapObjectBindData>() ?? obj.AddComponent<MapObjectBindData>();
        tag.objectType = mBuildEntity.mObjectType;
        tag.id = mBuildEntity.mObjectId;
        obj.SetActive(true);
        BigMapEventNotify.Get()?.OnObjectRended(mBuildEntity.mObjectId, obj);
    }

    /// <summary>The first record's plate, got on first need; a second record is shown on that same plate.</summary>
    void ShowPlates()
    {
        var obj = mMainObject!;
        var building = mBuildEntity!;
        if (building.mUIParams1 is { } name)
        {
            mUIControlName ??= BigMapUIManager.Get()?.GetUIContorl(name.uiIndex);
            mUIControlName?.Show(obj, name);
        }
        if (building.mUIParams2 is { } city)
        {
            mUIControlName ??= BigMapUIManager.Get()?.GetUIContorl(city.uiIndex);
            mUIControlName?.Show(obj, city);
        }
    }

    public override void UpdateRender()
    {
        var building = mBuildEntity;
        if (building == null || building.DataDirty == 0) return;
        var dirty = building.DataDirty;
        if ((dirty & BigMapEntity.DataDirtyMask_Removed) != 0) EngineLog.Log("[BigMapEntityRenderWrap_Buildings.Render] entity removed!");
        else
        {
            if ((dirty & BigMapEntity.DataDirtyMask_Res) != 0 && mCurModelInfo != null && mCurModelInfo.modelId != building.mModelId)
            {
                ReleaseForModelChanged();
                if (!ChangeModel(building.mModelId, LoadPriority(building))) return;
            }
            if ((dirty & BigMapEntity.DataDirtyMask_Pos) != 0 && mMainObject != null) mMainObject.Transform.Position = building.mPos;
            if ((dirty & BigMapEntity.DataDirtyMask_Effect) != 0) mEffectMgr.UpdateEffect();
            if ((dirty & BigMapEntity.DataDirtyMask_UI) != 0 && mUIControlName != null)
            {
                if (mMainObject != null && building.mUIParams1 != null) mUIControlName.Show(mMainObject, building.mUIParams1);
                if (mUIControlName != null && mMainObject != null && building.mUIParams2 != null) mUIControlName.Show(mMainObject, building.mUIParams2);
            }
        }
        building.DataDirty = 0;
    }

    public void ReleaseForModelChanged()
    {
        mUIControlName?.Hide();
        mUIControlName = null;
        mEffectMgr.ClearAllEffect();
        mMainObject = null;
    }

    public override void ReleaseRender()
    {
        ReleaseForModelChanged();
        mCurModelInfo = null;
        mIsLoadingRes = false;
        mBuildEntity = null;
    }
}
