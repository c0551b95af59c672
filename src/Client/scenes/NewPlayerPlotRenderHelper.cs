using System.Numerics;
using Engine;
using GameFramework;
using Lua;
using MarchSystem;
using ResGroupSystem;

/// <summary>
/// Stages the new-player story's march: one army walks one straight section from one castle of the scene to another,
/// with a route line, while the camera follows it at the distance and direction it had when the march began. It can
/// warm its context's instance pool with the army's models first, so the march starts without load stalls.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class NewPlayerPlotRenderHelper : Component
{
    public const string ContextName = "NewPlayerPlot";
    public const string StartCastleName = "CJ_P_Castleskin_01";
    public const string EndCastleName = "CJ_P_Castleskin_03";
    const float ContextUnloadDelay = 5f;

    /// <summary>The camera that follows the army; the scene's main camera when not set.</summary>
    [ScriptVisible] public Camera? mainCamera;
    [ScriptVisible] public SceneObject? marchStart;
    [ScriptVisible] public SceneObject? marchEnd;
    /// <summary>From the start castle to the route's first point; its x is also the fade-in distance there.</summary>
    [ScriptVisible] public Vector3 startCenterOffset;
    /// <summary>From the end castle to the route's last point; its x is also the fade-out distance there.</summary>
    [ScriptVisible] public Vector3 endCenterOffset;

    [NonSerialized] MarchRenderSystem? marchRenderSystem;
    [NonSerialized] MarchArmyModelData? mModelData;
    [NonSerialized] MarchPathData? mPathData;
    [NonSerialized] CharGroupControl? mArmyControl;
    [NonSerialized] LuaFunction? mMarchEnd;
    [NonSerialized] MarchLineObject? marchLineObject;
    [NonSerialized] Transform? cameraFollowTarget;
    [NonSerialized] float cameraFollowDist;
    [NonSerialized] Vector3 cameraFollowDir;
    [NonSerialized] Vector3 cameraFollowOffset;
    [NonSerialized] bool updateMarch;
    [NonSerialized] ResContext? mResContext;
    [NonSerialized] ResGroup? mPreloadResGroup;
    [NonSerialized] Dictionary<int, int>? mModelCntsCache;
    [NonSerialized] LuaFunction? mLoadedCallback;

    internal MarchPathData? PathData => mPathData;

    internal MarchLineObject? MarchLine => marchLineObject;

    internal CharGroupControl? ArmyControl => mArmyControl;

    internal bool Following => updateMarch;

    /// <summary>Finds the camera and the castles and makes the context, the render system, the route and the preload group.</summary>
    [ScriptVisible]
    public bool Init()
    {
        updateMarch = false;
        if (mainCamera == null) mainCamera = Util.GetMainCamera();
        if (mainCamera == null)
        {
            EngineLog.Error("[NewPlayerPlotRenderHelper.Init]  mainCamera is null!");
            return false;
        }
        if (marchStart == null) marchStart = SceneObject.FindByName(StartCastleName);
        if (marchStart == null)
        {
            EngineLog.Error("[NewPlayerPlotRenderHelper.Init] marchStart is null!");
            return false;
        }
        if (marchEnd == null) marchEnd = SceneObject.FindByName(EndCastleName);
        if (marchEnd == null)
        {
            EngineLog.Error("[NewPlayerPlotRenderHelper.Init] marchEnd is null!");
            return false;
        }
        mResContext = ResContextManager.Get().CreateContext(ContextName, true, ContextUnloadDelay);
        marchRenderSystem = new MarchRenderSystem(false);
        marchRenderSystem.SetResContext(mResContext);
        mModelData = new MarchArmyModelData();
        mPathData = new MarchPathData();
        mPreloadResGroup = MakePreloadGroup();
        return true;
    }

    ResGroup? MakePreloadGroup()
    {
        var group = mResContext?.CreateResGroup(true, ResModuleInterface.QueueNormal);
        group?.AddLoadedCallback(OnResGroupLoaded, false);
        return group;
    }

    /// <summary>
    /// Queues each known model's first template, as many instances as its count, to be parked in the pool; the
    /// function is called once they are. False (the function let go) for arrays missing or of unequal lengths, while
    /// another preload runs, or when no model could be queued.
    /// </summary>
    [ScriptVisible]
    public bool PreLoadModel(int[]? modelids, int[]? modelcnts, int priority, LuaFunction? loadedCallback)
    {
        if (modelids == null || modelcnts == null || modelids.Length != modelcnts.Length || mPreloadResGroup == null)
        {
            loadedCallback?.Dispose();
            return false;
        }
        if (mLoadedCallback != null)
        {
            EngineLog.Error("mLoadedCallback is not null!");
            loadedCallback?.Dispose();
            return false;
        }
        var counts = new Dictionary<int, int>();
        for (var j = 0; j < modelids.Length; j++)
        {
            var info = TableDataCache.GetModelInfo(modelids[j]);
            if (info == null || info.resLod0.Length == 0) continue;
            counts[mPreloadResGroup.AddGameObject(info.resLod0, null, true, priority)] = modelcnts[j];
        }
        if (counts.Count == 0)
        {
            loadedCallback?.Dispose();
            return false;
        }
        mModelCntsCache = counts;
        mLoadedCallback = loadedCallback;
        mPreloadResGroup.StartLoad();
        return true;
    }

    /// <summary>
    /// Takes the counted instances of each item, parks them far away and gives them all to the context's pool, where
    /// the army view of this context finds them. The emptied group is removed, so a new one waits for the next preload.
    /// </summary>
    void OnResGroupLoaded(int resgroupid)
    {
        var group = mPreloadResGroup;
        if (group == null) return;
        if (mModelCntsCache != null)
            foreach (var (index, count) in mModelCntsCache)
                for (var n = 0; n < count; n++)
                    if (group.GetResByIndex(index) is SceneObject go)
                    {
                        go.Transform.Position = ConstDefine.InvalidPosition;
                        go.SetActive(true);
                    }
        group.Unload(true);
        mPreloadResGroup = MakePreloadGroup();
        mModelCntsCache = null;
        try { ScriptHandles.CallOnce(ref mLoadedCallback); }
        catch (LuaException e) { EngineLog.Error("[NewPlayerPlotRenderHelper.OnResGroupLoaded] the preload function failed: " + e.Message); }
    }

    [ScriptVisible]
    public SceneObject? GetMarchStart() => marchStart;

    [ScriptVisible]
    public SceneObject? GetMarchEnd() => marchEnd;

    [ScriptVisible]
    public void AddArmyModelRow(int modelId, int modelCount, float scaleRatio) => mModelData?.AddRow(modelId, modelCount, scaleRatio);

    /// <summary>
    /// Marches the army from the start castle to the end castle in the given time, with a route line, the camera
    /// following. A second march starts from a new route, and the earlier line and end function go first.
    /// </summary>
    [ScriptVisible]
    public void StartMarch(string marchLineRes, float time, LuaFunction? marchEndFunc, Vector3 followOffset)
    {
        if (marchRenderSystem == null || mModelData == null || marchStart == null || marchEnd == null || mainCamera == null)
        {
            EngineLog.Error("[NewPlayerPlotRenderHelper.StartMarch] not initialised: call Init first!");
            marchEndFunc?.Dispose();
            return;
        }
        updateMarch = false;
        ScriptHandles.Replace(ref mMarchEnd, marchEndFunc);
        if (marchLineObject != null) marchRenderSystem.Release(marchLineObject, true);

        var s = marchStart.Transform.Position + startCenterOffset;
        var e = marchEnd.Transform.Position + endCenterOffset;
        var way = new WayLineInfo();
        way.AddLine(s, e);
        marchLineObject = marchRenderSystem.CreateMarchLineObject(Transform, false, marchLineRes, way, null);

        mPathData = new MarchPathData();
        mPathData.AddLineNode(new MarchLineNode(s, true, eArmyFadeEffect.FadeIn, startCenterOffset.X));
        mPathData.AddLineNode(new MarchLineNode(e, false, eArmyFadeEffect.FadeOut, endCenterOffset.X));
        mPathData.AddSection(s, e, time);
        mPathData.marchStartGameTime = Time.RealTimeSinceStartup;
        mPathData.InitAfterDataSet();

        mArmyControl ??= CharGroupControl.Create(null);
        mArmyControl.InitCharGroup(mModelData);
        mArmyControl.StartMarch(mPathData, OnMarchComplete);
        mArmyControl.CreateView(marchRenderSystem, Transform, s, false, true, false);

        var main = mArmyControl.GetMainObject();
        if (main == null)
        {
            EngineLog.Error("[NewPlayerPlotRenderHelper.StartMarch] Get Army Main Object Failed!");
            return;
        }
        var camera = mainCamera.Transform.Position;
        var target = main.Transform.Position;
        cameraFollowOffset = followOffset;
        cameraFollowTarget = main.Transform;
        cameraFollowDist = Vector3.Distance(camera, target);
        cameraFollowDir = cameraFollowDist > 0f ? (camera - target) / cameraFollowDist : Vector3.Zero;
        updateMarch = true;
    }

    /// <summary>The march moves on the frame's scaled step; the camera keeps its distance and direction to the army and never turns.</summary>
    protected override void Update()
    {
        if (!updateMarch) return;
        mArmyControl?.Tick(Time.DeltaTime);
        if (!updateMarch || cameraFollowTarget is not { } target || !target || mainCamera is not { } camera || !camera) return;
        camera.Transform.Position = target.Position + cameraFollowDir * cameraFollowDist + cameraFollowOffset;
    }

    /// <summary>The army view and the line stay where the march ended.</summary>
    void OnMarchComplete()
    {
        updateMarch = false;
        try { ScriptHandles.CallOnce(ref mMarchEnd); }
        catch (LuaException e) { EngineLog.Error("[NewPlayerPlotRenderHelper.OnMarchComplete] the march-end function failed: " + e.Message); }
    }

    /// <summary>The march, its views and the context go; functions still held are let go uncalled.</summary>
    protected override void OnDestroy()
    {
        updateMarch = false;
        ScriptHandles.Release(ref mMarchEnd);
        ScriptHandles.Release(ref mLoadedCallback);
        if (mArmyControl != null) CharGroupControl.Release(mArmyControl);
        mArmyControl = null;
        if (marchLineObject != null) marchRenderSystem?.Release(marchLineObject, true);
        marchLineObject = null;
        marchRenderSystem?.Clear();
        if (mResContext == null) return;
        mResContext = null;
        mPreloadResGroup = null;
        ResContextManager.Get().DestroyContext(ContextName);
    }
}
