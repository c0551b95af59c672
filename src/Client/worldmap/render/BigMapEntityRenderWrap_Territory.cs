using Engine;
using GameFramework;
using ResGroupSystem;

/// <summary>
/// Draws a territory: its template under the territory root on "Line", holding the territory's border mesh, coloured
/// by one shared material per colour index. While shown it looks at most twice a second whether the cells changed,
/// and not while the game server's messages wait for the scripts, which are about to change them anyway.
/// </summary>
public sealed class BigMapEntityRenderWrap_Territory : BigMapEntityRenderWrapBase
{
    public const float UpdateInterval = 0.5f;
    public const string MaterialKeyFormat = "TerritoryMat{0}";

    TerritoryEntity? tEntity;
    uint curRenderDataVersion;
    float lastUpdateTime;

    public BigMapEntityRenderWrap_Territory(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => true;

    public override void InitRender()
    {
        curRenderDataVersion = 0;
        tEntity = mEntity as TerritoryEntity;
        if (tEntity == null)
        {
            EngineLog.Error("[BigMapEntityRenderWrap_Territory.InitRender] tEntity is null!");
            return;
        }
        var resName = TableDataCache.GetResName(tEntity.resNameIndex);
        if (string.IsNullOrEmpty(resName))
        {
            EngineLog.Error("[BigMapEntityRenderWrap_Territory.Render] Not Find ResName! resIndex=" + tEntity.resNameIndex);
            return;
        }
        LoadMainRes(resName, ResLoadQueue.PRIORITY_NORMAL);
    }

    public override void OnResGroupLoaded(int resGroupId)
    {
        if (tEntity == null || !TakeMainObject()) return;
        var obj = mMainObject!;
        obj.Transform.SetParent(mParent);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Layer = Layers.NameToLayer(ConstDefine.Layer_Line);
        obj.SetActive(true);
        UpdateRenderData(true);
        UpdateRenderColor();
        tEntity.DataDirty = 0;
    }

    public override void UpdateRender()
    {
        if (tEntity == null || Time.GameTime - lastUpdateTime < UpdateInterval || ServerMessagesWaiting()) return;
        lastUpdateTime = Time.GameTime;
        UpdateRenderData(false);
        if (tEntity.DataDirty == 0) return;
        if ((tEntity.DataDirty & BigMapEntity.DataDirtyMask_Color) != 0) UpdateRenderColor();
        tEntity.DataDirty = 0;
    }

    static bool ServerMessagesWaiting() => Core.Instance.NetworkMgr is { } net && net.IsValid(0) && net.HasInputMsg(0);

    public override void ReleaseRender()
    {
        mIsLoadingRes = false;
        mMainObject = null;
        tEntity = null;
    }

    void UpdateRenderData(bool force)
    {
        if (tEntity == null || mMainObject == null || (!force && !tEntity.NeedUpdateRenderData(curRenderDataVersion))) return;
        var mesh = tEntity.GetRenderData(out var version);
        if (mMainObject.GetComponent<MeshFilter>() is { } filter) filter.Mesh = mesh;
        else EngineLog.Error("[BigMapEntityRenderWrap_Territory.UpdateRenderData] the template has no mesh holder! obj=" + mMainObject.Name);
        curRenderDataVersion = version;
    }

    void UpdateRenderColor()
    {
        if (tEntity == null || mMainObject == null) return;
        if (mMainObject.GetComponent<MeshRenderer>() is not { } renderer)
        {
            EngineLog.Error("[BigMapEntityRenderWrap_Territory.UpdateRenderColor] the template has no mesh renderer! obj=" + mMainObject.Name);
            return;
        }
        renderer.SharedMaterial = GetMaterial(renderer.SharedMaterial, tEntity.colorIndex);
    }

    /// <summary>
    /// The colour index's material, made once from the template material of the first territory shown in that colour
    /// and kept in the shared pool as long as it lives; null when there is nothing to copy.
    /// </summary>
    Material? GetMaterial(Material? origionMat, int colorIndex)
    {
        var key = string.Format(MaterialKeyFormat, colorIndex);
        var pool = Core.Instance.ShareResPool;
        if (pool?.GetMaterial(key) is { } shared) return shared;
        if (origionMat == null)
        {
            EngineLog.Error("[BigMapEntityRenderWrap_Territory.GetMaterial] origionMat is null!mMainObject=" + mMainObject?.Name);
            return null;
        }
        if (pool == null)
        {
            // A copy nobody keeps would be made again at every show: the territory stays uncoloured instead.
            EngineLog.Error("[BigMapEntityRenderWrap_Territory.GetMaterial] no shared resource pool to keep " + key);
            return origionMat;
        }
        var material = new Material(origionMat);
        material.SetColor(Material.ColorProperty, TableDataCache.GetColor(colorIndex));
        pool.AddMaterial(key, material);
        return material;
    }
}
