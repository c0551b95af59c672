using Engine;
using GameFramework;
using ResGroupSystem;

/// <summary>
/// Draws terrain tiles and static scenery from one shared pool. Once placed nothing changes until the entity leaves
/// the view. Tiles lie on "Ground" for the ground rays and tell the notifier they are drawn; scenery is drawn
/// instanced, without shadows and without a pickable collider.
/// </summary>
public sealed class BigMapEntityRenderWrap_Static : BigMapEntityRenderWrapBase
{
    string mCurResName = "";

    public BigMapEntityRenderWrap_Static(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => false;

    public override void InitRender()
    {
        if (mMainObject != null) EngineLog.Error("[BigMapEntityRenderWrap_Static.Render] mCurObject is not null!");
        int priority;
        switch (mEntity)
        {
            case StaticObjEntity scenery:
                mCurResName = scenery.mResName ?? "";
                priority = ResLoadQueue.PRIORITY_NORMAL;
                break;
            case TerrainEntity tile:
                mCurResName = tile.mResName ?? "";
                // The map's work-done wait waits for the loads at this priority: the tiles.
                priority = ResLoadQueue.PRIORITY_MONOPOLIZE;
                break;
            default:
                EngineLog.Error("[BigMapEntityRenderWrap_Static.Render] invalid entity type!");
                return;
        }
        LoadMainRes(mCurResName, priority);
    }

    public override void UpdateRender() => EngineLog.Error("BigMapEntityRenderWrap_Static Not Support Update!");

    public override void ReleaseRender()
    {
        mMainObject = null;
        mCurResName = "";
        mIsLoadingRes = false;
    }

    public override void OnResGroupLoaded(int resGroupId)
    {
        if (!TakeMainObject()) return;
        var obj = mMainObject!;
        switch (mEntity)
        {
            case TerrainEntity tile:
                obj.Transform.SetParent(mParent);
                obj.Transform.Position = tile.mPos;
                obj.Layer = Layers.NameToLayer(ConstDefine.Layer_Ground);
                obj.SetActive(true);
                BigMapEventNotify.Get()?.OnTerrainRended(tile.EntityID);
                break;
            case StaticObjEntity scenery:
                DrawInstancedWithoutShadows(obj);
                if (obj.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
                obj.Transform.SetParent(mParent, false);
                obj.Transform.Position = scenery.mPos;
                obj.Transform.EulerAngles = scenery.mDir;
                obj.Transform.LocalScale = scenery.mScale;
                obj.Layer = Layers.NameToLayer(ConstDefine.Layer_StaticObj);
                obj.SetActive(true);
                break;
            default:
                EngineLog.Error("[BigMapEntityRenderWrap_Static.OnGameObjectLoaded] invalid entity type!");
                break;
        }
    }
}
