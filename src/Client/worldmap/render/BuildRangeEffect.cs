using System.Numerics;
using Engine;
using GameFramework;

/// <summary>
/// The preview of the territory a castle would claim: a copy of its alliance's territory cells with the castle's square
/// added, drawn through the territory template in the colour row's colour on a material of its own.
/// </summary>
public sealed class BuildRangeEffect
{
    public const string TemplatePrefab = "AllianceTerritory.prefab";

    SceneObject? mObject;
    MeshFilter? mMeshFilter;
    TerritoryRenderData? mRenderData;
    Transform? mParent;
    TerritoryRenderData? mAttachRenderData;
    int mStartx, mStartz, mWidth, mColorIndex;

    internal SceneObject? Object => mObject;

    internal TerritoryRenderData? RenderData => mRenderData;

    /// <summary>Loads the territory template at once and builds the preview from it; true whatever the load gives.</summary>
    public bool Create(Transform? parent, TerritoryRenderData? attchRenderData, int startx, int startz, int width, int colorIndex)
    {
        if (mObject != null) EngineLog.Error("[BuildRangeEffect]Create but object is exist!");
        mParent = parent;
        mAttachRenderData = attchRenderData;
        (mStartx, mStartz, mWidth, mColorIndex) = (startx, startz, width, colorIndex);
        if (Core.Instance.ResMgr is { } res) res.SyncLoadGameObject(TemplatePrefab, OnTemplateResLoaded, true);
        else OnTemplateResLoaded(null);
        return true;
    }

    public void OnTemplateResLoaded(SceneObject? template)
    {
        if (template == null)
        {
            EngineLog.Error(string.Format("[BuildRangeEffect]SyncLoadGameObject {0} Error!", TemplatePrefab));
            return;
        }
        var instance = SceneObject.Instantiate(template);
        if (instance == null)
        {
            EngineLog.Error(string.Format("[BuildRangeEffect]Instantiate {0} Error!", TemplatePrefab));
            return;
        }
        mObject = instance;
        if (mParent != null) instance.Transform.SetParent(mParent, false);
        instance.Transform.LocalScale = Vector3.One;
        instance.Transform.LocalRotation = Quaternion.Identity;
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Layer = Layers.NameToLayer(ConstDefine.Layer_Line);
        mRenderData = mAttachRenderData?.Clone() ?? new TerritoryRenderData(0);
        SetRange(mStartx, mStartz, mWidth);
        mMeshFilter = instance.GetComponent<MeshFilter>();
        if (mMeshFilter != null) mMeshFilter.Mesh = mRenderData.GetRenderData();
        instance.GetComponent<MeshRenderer>()?.Material.SetColor(Material.ColorProperty, TableDataCache.GetColor(mColorIndex));
        instance.SetActive(true);
        mParent = null;
        mAttachRenderData = null;
    }

    /// <summary>The castle's square of cells, never starting below cell 0.</summary>
    public void SetRange(int startx, int startz, int width) => mRenderData?.SetAppendCell(Math.Max(startx, 0), Math.Max(startz, 0), width);

    public void Update()
    {
        if (mRenderData == null || mMeshFilter == null || !mRenderData.IsRenderDataNeedChange()) return;
        mMeshFilter.Mesh = mRenderData.GetRenderData();
    }

    public void Destroy()
    {
        mRenderData?.ClearAll();
        mRenderData = null;
        if (mObject) EngineObject.Destroy(mObject);
        mObject = null;
        mMeshFilter = null;
    }
}
