using Engine;
using GameFramework;
using ResGroupSystem;

/// <summary>Draws a transfer point and its name plate; it takes no clicks and sends no drawn notice.</summary>
public sealed class BigMapEntityRenderWrap_TransPoint : BigMapEntityRenderWrapBase
{
    TranspointEntity? mTransEntity;
    BigMapUIControl? mUIControlName;

    public BigMapEntityRenderWrap_TransPoint(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => false;

    internal BigMapUIControl? Plate => mUIControlName;

    public override void InitRender()
    {
        if (mMainObject != null) EngineLog.Error("[BigMapEntityRenderWrap_TransPoint.Render] mMainObject is not null!");
        mTransEntity = mEntity as TranspointEntity;
        LoadMainRes(mTransEntity?.mResName, ResLoadQueue.PRIORITY_NORMAL);
    }

    public override void UpdateRender() => EngineLog.Error("BigMapEntityRenderWrap_TransPoint Not Support Update!");

    public override void ReleaseRender()
    {
        if (mUIControlName != null)
        {
            mUIControlName.Hide();
            mUIControlName = null;
        }
        mMainObject = null;
        mTransEntity = null;
        mIsLoadingRes = false;
    }

    public override void OnResGroupLoaded(int resGroupId)
    {
        if (!TakeMainObject() || mTransEntity == null) return;
        var obj = mMainObject!;
        obj.Transform.SetParent(mParent);
        obj.Transform.Position = mTransEntity.mWorldPos;
        obj.Layer = Layers.NameToLayer(ConstDefine.Layer_StaticObj);
        obj.SetActive(true);
        if (mTransEntity.mUIParams is not { } plate) return;
        // Without a plate to be had now (plates not loaded yet) the point is drawn bare until it is shown again.
        mUIControlName ??= BigMapUIManager.Get()?.GetUIContorl(plate.uiIndex);
        mUIControlName?.Show(obj, plate);
    }
}
