/*
 * Keeps one line view in step with a march line entity. InitRender resolves the template name and
 * CreateLineObject asks the march render system for the view; the load callback then sets the flow
 * speed. UpdateRender turns the entity's dirty bits into calls on that view, and ReleaseRender
 * hands it back to the same system. A non-null mLineObject marks a view in hand, so ReleaseRender
 * has to run before InitRender is called again.
 */
using Engine;
using MarchSystem;

/// <summary>
/// Draws a shown march line through a line view of the march render system, which it feeds the route and speed
/// changes of the entity and swaps for a new one when the line's template changes.
/// </summary>
public sealed class BigMapEntityRenderWrap_MarchLine : BigMapEntityRenderWrapBase
{
    MarchLineEntity? mMarchLineEntity;
    string mCurResName = "";
    MarchLineObject? mLineObject;

    public BigMapEntityRenderWrap_MarchLine(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => true;

    internal MarchLineObject? LineObject => mLineObject;

    static MarchRenderSystem RenderSystem => BigMapSystem.Get().GetRenderManager().GetMarchRenderSystem();

    public override void InitRender()
    {
        if (mLineObject != null)
        {
            EngineLog.Error("[BigMapEntityRenderWrap_MarchLine] mLineObject is not null!");
            return;
        }
        mMarchLineEntity = mEntity as MarchLineEntity;
        if (mMarchLineEntity == null) return;
        mCurResName = TableDataCache.GetResName(mMarchLineEntity.mMarchLineResIndex);
        if (string.IsNullOrEmpty(mCurResName))
        {
            EngineLog.Error("[BigMapEntityRenderWrap_MarchLine.Render] Not Find MarchLine ResName! resIndex=" + mMarchLineEntity.mMarchLineResIndex);
            return;
        }
        // The new view is built from the entity's current route and template, and the load
        // callback reads the current speed, so older dirty bits have nothing left to tell.
        mMarchLineEntity.DataDirty = 0;
        CreateLineObject();
    }

    void CreateLineObject()
    {
        var entity = mMarchLineEntity!;
        mLineObject = RenderSystem.CreateMarchLineObject(mParent, true, mCurResName, entity.ListList, OnLineObjectResLoaded);
        mLineObject.SetCustomData(entity.mObjectType, entity.mObjectId);
        mMainObject = mLineObject.MainObject;
    }

    /// <summary>A line loaded after its wrapper let go of the march is left alone; otherwise it flows at the march's rate.</summary>
    public void OnLineObjectResLoaded(MarchRenderObject obj)
    {
        if (mMarchLineEntity == null) return;
        // The field is still null if the callback runs before CreateMarchLineObject has returned;
        // the view then comes from the argument.
        mLineObject ??= obj as MarchLineObject;
        mLineObject?.UpdateMaterialFlowSpeed(mMarchLineEntity.SpeedUpRate);
    }

    public override void UpdateRender()
    {
        var entity = mMarchLineEntity;
        // Until the view is valid the dirty bits stay set, so a change made meanwhile is applied
        // on a later tick instead of being lost.
        if (entity == null || mLineObject == null || !mLineObject.IsValid() || entity.DataDirty == 0) return;
        var dirty = entity.DataDirty;
        if ((dirty & BigMapEntity.DataDirtyMask_Pos) != 0) mLineObject.UpdateWayData(entity.ListList);
        if ((dirty & BigMapEntity.DataDirtyMask_Speed) != 0) mLineObject.UpdateMaterialFlowSpeed(entity.SpeedUpRate);
        if ((dirty & BigMapEntity.DataDirtyMask_Res) != 0)
        {
            var name = TableDataCache.GetResName(entity.mMarchLineResIndex);
            // An empty or unchanged name keeps the present line, and the dirty bits are cleared
            // below all the same.
            if (!string.IsNullOrEmpty(name) && name != mCurResName)
            {
                RenderSystem.Release(mLineObject, false);
                mCurResName = name;
                CreateLineObject();
            }
        }
        entity.DataDirty = 0;
    }

    public override void ReleaseRender()
    {
        mMainObject = null;
        if (mLineObject != null)
        {
            RenderSystem.Release(mLineObject, false);
            mLineObject = null;
        }
        mCurResName = "";
        mIsLoadingRes = false;
        mMarchLineEntity = null;
    }
}
