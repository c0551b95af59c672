using System.Numerics;
using Engine;
using Lua;
using MarchSystem;

public sealed partial class DungeonRenderHelper
{
    const float PathHeightAboveFloor = 0.05f;
    const float PathFadeDistance = 0.5f;

    [NonSerialized] readonly List<SceneObject> pathNodeList = new();
    [NonSerialized] readonly List<int> pathNodeFadeTypeList = new();
    [NonSerialized] float marchStartTime, marchEndTime;
    [NonSerialized] MarchLineObject? marchLineObject;
    [NonSerialized] string mMarchLineRes = "";
    [NonSerialized] MarchArmyModelData mModelData = new();
    [NonSerialized] MarchPathData mPathData = new();
    [NonSerialized] CharGroupControl? mArmyControl;
    [NonSerialized] LuaFunction? mMarchEndCallback;

    internal MarchPathData PathData => mPathData;

    internal MarchLineObject? MarchLine => marchLineObject;

    internal CharGroupControl? ArmyControl => mArmyControl;

    [ScriptVisible]
    public void MarchBegin()
    {
        pathNodeList.Clear();
        pathNodeFadeTypeList.Clear();
        NewComposition();
    }

    /// <summary>
    /// A new composition, not an emptied one: the army view of a march still under way reads the one it was given
    /// when its models arrive.
    /// </summary>
    void NewComposition() => mModelData = new MarchArmyModelData();

    [ScriptVisible]
    public void AddPath(int levelId, int fadeType)
    {
        var node = LevelNode(levelId);
        if (node == null)
        {
            EngineLog.Error("[DungeonRenderHelper.AddPath] not find level node! id=" + levelId);
            return;
        }
        pathNodeList.Add(node);
        pathNodeFadeTypeList.Add(fadeType);
    }

    [ScriptVisible]
    public void AddArmyModelRow(int modelId, int modelCount, float scaleRatio) => mModelData.AddRow(modelId, modelCount, scaleRatio);

    /// <summary>Start and end of the march, seconds on the real-time clock.</summary>
    [ScriptVisible]
    public void SetMarchTime(float marchStartGameTime, float marchEndGameTime)
    {
        marchStartTime = marchStartGameTime;
        marchEndTime = marchEndGameTime;
    }

    [ScriptVisible]
    public void SetMarchLineRes(string resNameWithExt) => mMarchLineRes = resNameWithExt ?? "";

    /// <summary>
    /// Builds and starts the march along the path's level centres on the floor, with its route line. Section times
    /// are shared by the squared lengths of the sections. A march whose end time has passed, or whose path gives no
    /// way to walk, only calls the function.
    /// </summary>
    [ScriptVisible]
    public void MarchEnd(LuaFunction? func)
    {
        if (Time.RealTimeSinceStartup > marchEndTime)
        {
            CallMarchEnd(func);
            return;
        }
        var points = new List<Vector3>(pathNodeList.Count);
        foreach (var node in pathNodeList)
        {
            var c = node ? GetGameObjectCenterPos(node, out _) : Vector3.Zero;
            points.Add(new Vector3(c.X, flatHeight + PathHeightAboveFloor, c.Z));
        }
        var sum = 0f;
        for (var i = 1; i < points.Count; i++) sum += Vector3.DistanceSquared(points[i - 1], points[i]);
        if (points.Count < 2 || sum <= 0f)
        {
            EngineLog.Error($"[DungeonRenderHelper.MarchEnd] no way to march: {points.Count} path nodes, squared length {sum}!");
            CallMarchEnd(func);
            return;
        }
        ScriptHandles.Replace(ref mMarchEndCallback, func);

        mPathData = new MarchPathData();
        var time = marchEndTime - marchStartTime;
        var way = new WayLineInfo();
        for (var i = 0; i < points.Count; i++)
        {
            mPathData.AddLineNode(new MarchLineNode(points[i], true, (eArmyFadeEffect)pathNodeFadeTypeList[i], PathFadeDistance));
            if (i == 0) continue;
            mPathData.AddSection(points[i - 1], points[i], time * Vector3.DistanceSquared(points[i - 1], points[i]) / sum);
            way.AddLine(points[i - 1], points[i]);
        }
        mPathData.marchStartGameTime = marchStartTime;
        mPathData.InitAfterDataSet();
        if (way.mLines.Count != 1) EngineLog.Error("[DungeonRenderHelper.MarchEnd]wayInfo.mLines.Count != 1!!!");

        // A line still drawn for an earlier march is loaded and cannot be set up again: it goes, and a new one comes.
        ReleaseMarchLine();
        marchLineObject = marchRenderSystem!.CreateMarchLineObject(Transform, false, mMarchLineRes, way, null);

        mArmyControl ??= CharGroupControl.Create(null);
        mArmyControl.InitCharGroup(mModelData);
        mArmyControl.StartMarch(mPathData, OnMarchComplete);
        mArmyControl.CreateView(marchRenderSystem, Transform, points[0], false, true, false);
    }

    /// <summary>
    /// The army view and the line go before the function runs, so a function that starts the next march or stands
    /// an army keeps what it makes. The controller and its group stay for the next march.
    /// </summary>
    void OnMarchComplete()
    {
        mArmyControl?.ReleaseView(true);
        ReleaseMarchLine();
        var func = mMarchEndCallback;
        mMarchEndCallback = null;
        CallMarchEnd(func);
    }

    void CallMarchEnd(LuaFunction? func)
    {
        try { ScriptHandles.CallOnce(ref func); }
        catch (LuaException e) { EngineLog.Error("[DungeonRenderHelper.MarchEnd] the march-end function failed: " + e.Message); }
    }

    void ReleaseMarchLine()
    {
        if (marchLineObject == null) return;
        marchRenderSystem?.Release(marchLineObject, true);
        marchLineObject = null;
    }

    [ScriptVisible]
    public void CreatIdleArmyBegin() => NewComposition();

    /// <summary>Shows the composed army standing at the point, facing the direction.</summary>
    [ScriptVisible]
    public void CreateIdleArmyEnd(Vector3 pos, Vector3 direction)
    {
        mArmyControl ??= CharGroupControl.Create(null);
        mArmyControl.InitCharGroup(mModelData);
        mArmyControl.StartIdle(pos, direction);
        mArmyControl.CreateView(marchRenderSystem!, Transform, pos, false, true, false);
    }

    [ScriptVisible]
    public SceneObject? GetArmyObject() => mArmyControl?.GetMainObject();
}
