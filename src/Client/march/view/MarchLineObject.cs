using System.Runtime.InteropServices;
using Engine;
using GameFramework;
using ResGroupSystem;

namespace MarchSystem;

/// <summary>
/// Draws a march route's polylines with line renderers copied from one line template, makes each drawn segment
/// pickable when clicks are on, and lets the flow of the line's texture speed up with the march. Loaded at once on
/// creation and never budgeted. Renderers are only hidden, never removed, so a route that loses polylines keeps its
/// spare renderers for later.
/// </summary>
public sealed class MarchLineObject : MarchRenderObject
{
    public const string LineObjectType = "MarchLine";
    public const string FlowSpeedProperty = "_USpeed";

    List<LineRenderer>? lineRendererList;
    WayLineInfo? mWayInfo;
    string mResNameWithExt = "";
    List<int>? mColliderList;

    public MarchLineObject(MarchRenderSystem renderSystem) : base(renderSystem) => objectType = LineObjectType;

    public IReadOnlyList<LineRenderer> LineRenderers => (IReadOnlyList<LineRenderer>?)lineRendererList ?? [];

    public IReadOnlyList<int>? ColliderIds => mColliderList;

    public void Init(Transform? parent, string resName, WayLineInfo? wayData, bool enableClick, Action<MarchRenderObject>? loadedCallback)
    {
        if (resState is not (ResLoadState.None or ResLoadState.Init))
        {
            EngineLog.Error("[MarchLineObject.Init] Invalid Res State! resState=" + resState);
            return;
        }
        mParent = parent;
        mWayInfo = wayData;
        mResNameWithExt = resName ?? "";
        mEnableClick = enableClick;
        mLoadedCallback = loadedCallback;
        if (!mainObject) MakeRoot().Transform.SetParent(parent, false);
        resState = ResLoadState.Init;
    }

    protected override void OnLoadRes()
    {
        var group = GetResGroup();
        if (group == null) return;
        group.AddGameObject(mResNameWithExt, null, true, ResLoadQueue.PRIORITY_NORMAL);
        group.StartLoad();
    }

    protected override void OnResLoaded()
    {
        UpdateWayData(mWayInfo);
        mainObject?.SetActive(true);
    }

    /// <summary>Draws the polylines; before the load it only keeps them, to be drawn when the load completes.</summary>
    public void UpdateWayData(WayLineInfo? way)
    {
        mWayInfo = way;
        if (resState != ResLoadState.Loaded) return;
        var lines = way?.mLines;
        var lineCount = lines?.Count ?? 0;
        lineRendererList ??= new List<LineRenderer>(lineCount);
        ReleaseColliders();
        if (mColliderList == null && mEnableClick) mColliderList = new List<int>();
        while (lineRendererList.Count < lineCount)
        {
            if (mResGroup?.GetResByIndex(0) is not SceneObject go || go.GetComponent<LineRenderer>() is not { } renderer) break;
            lineRendererList.Add(renderer);
        }
        var layer = Layers.NameToLayer(ConstDefine.Layer_MarchLine);
        var colliders = VirtualColliderManager.GetInstance();
        for (var i = 0; i < lineRendererList.Count; i++)
        {
            var renderer = lineRendererList[i];
            var go = renderer.SceneObject;
            if (i >= lineCount)
            {
                go.SetActive(false);
                continue;
            }
            var points = lines![i];
            renderer.SetPositions(CollectionsMarshal.AsSpan(points));
            go.Transform.SetParent(mainObject!.Transform, false);
            go.Layer = layer;
            go.SetActive(true);
            if (!mEnableClick) continue;
            for (var p = 1; p < points.Count; p++)
                mColliderList!.Add(colliders.CreateColliderForMarchLine(points[p - 1], points[p], mCustomObjectType, mCustomId));
        }
    }

    void ReleaseColliders()
    {
        if (mColliderList == null) return;
        var colliders = VirtualColliderManager.GetInstance();
        foreach (var id in mColliderList) colliders.ReleaseCollider(id);
        mColliderList.Clear();
    }

    /// <summary>
    /// The texture flows 1 + rate % times as fast, held to 1 to 3; lines of one material and rate share one copy of it,
    /// kept in the shared pool for the rest of the run.
    /// </summary>
    public void UpdateMaterialFlowSpeed(int speedUpRate)
    {
        if (resState != ResLoadState.Loaded || lineRendererList == null) return;
        var flow = Math.Clamp(1f + speedUpRate * 0.01f, 1f, 3f);
        var pool = Core.Instance.ShareResPool;
        foreach (var renderer in lineRendererList)
        {
            if (!renderer.SceneObject.ActiveSelf || !renderer.Enabled || renderer.SharedMaterial is not { } current) continue;
            if (MathF.Abs(current.GetFloat(FlowSpeedProperty) + flow) <= 0.1f) continue;
            var key = current.Name + "-" + speedUpRate;
            var material = pool?.GetMaterial(key);
            if (material == null)
            {
                material = new Material(current) { Name = key + "_Clone" };
                material.SetFloat(FlowSpeedProperty, -flow);
                pool?.AddMaterial(key, material);
            }
            renderer.SharedMaterial = material;
        }
    }

    protected override void OnRelease()
    {
        lineRendererList = null;
        ReleaseColliders();
    }

    protected override void OnDestroy()
    {
        mWayInfo = null;
        mResNameWithExt = "";
        OnRelease();
    }
}
