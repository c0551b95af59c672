/*
 * Turns a march army's model list into a scene root with one character agent per soldier. Init
 * makes or reuses the root and SetModelData supplies the rows, both before the render system calls
 * LoadRes. OnLoadRes then queues one resource per row, and OnResLoaded builds hidden agents into a
 * spare pool keyed by model id. InitSolidier moves a spare into the map under its formation id,
 * and the later position, rotation, visibility and animation calls work on that map alone. Release
 * and destroy both end in DropAgents, which empties pool and map.
 */
using System.Numerics;
using Engine;
using GameFramework;
using ResGroupSystem;

namespace MarchSystem;

/// <summary>
/// The scene-side picture of one march group: a root with one model per soldier, loaded by its render system (under
/// the model budget on the world map) and posed, shown and animated as the group's controller says. Soldiers stay
/// hidden at scale zero until the group's full picture maps them to models.
/// </summary>
public sealed class MarchArmyObject : MarchRenderObject, IArmyView
{
    public const string ArmyObjectType = "MarchArmy";

    /// <summary>
    /// Read once to queue the load and again when it completes; the two passes match by row index,
    /// so the rows must not change in between.
    /// </summary>
    MarchArmyModelData? mModelData;
    /// <summary>
    /// Spares by model id. An agent sits either here or in mModelMap, since InitSolidier takes it
    /// out of its list before mapping it.
    /// </summary>
    readonly Dictionary<int, List<CharacterAgent>> mCharacterAgentPool = new();
    readonly Dictionary<int, CharacterAgent> mModelMap = new();

    public MarchArmyObject(MarchRenderSystem renderSystem) : base(renderSystem) => objectType = ArmyObjectType;

    public void Init(Transform? parent, Vector3 initPosition, bool enableClick, Action<MarchRenderObject>? loadedCallback)
    {
        // A pooled view comes back as Init after a release or None after a destroy, so both pass;
        // a view that is loading or loaded is refused.
        if (resState is not (ResLoadState.None or ResLoadState.Init))
        {
            EngineLog.Error("[MarchArmyObject.Init] Invalid Res State! resState=" + resState);
            return;
        }
        mParent = parent;
        mEnableClick = enableClick;
        mLoadedCallback = loadedCallback;
        // A release keeps the root, so only a new or destroyed view makes one here.
        if (!mainObject)
        {
            var t = MakeRoot().Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
        }
        mainObject!.Transform.SetParent(parent, false);
        // Set after the parent, so initPosition has the last word on where the root stands.
        mainObject.Transform.Position = initPosition;
        mCurrentRenderModelCount = 0;
        mainObject.SetActive(true);
        resState = ResLoadState.Init;
    }

    public void SetModelData(MarchArmyModelData? modelData)
    {
        if (modelData == null)
        {
            EngineLog.Error("[MarchArmyObject.SetModelData] modelData is null!");
            return;
        }
        mModelData = modelData;
        // The render system sums this total to decide whether the view fits the budget, so it has
        // to be known before the load, not after it.
        mTotalModelCount = modelData.TotalModelCount;
    }

    public bool IsLoaded() => resState == ResLoadState.Loaded;

    public SceneObject? GetRoot() => mainObject;

    public void SetRootPos(Vector3 pos)
    {
        if (mainObject) mainObject!.Transform.Position = pos;
    }

    public void SetRenderPriority(int priority) => mRenderPriority = priority;

    public void SetCustomerData(int objType, uint objId) => SetCustomData(objType, objId);

    public void ForceLoad() => marchRenderSystem.ForceLoad(this);

    /// <summary>A view its controller lets go of is destroyed, root included, and pooled empty.</summary>
    void IArmyView.Release() => marchRenderSystem.Release(this, true);

    /// <summary>Sprite soldiers pick their clips by direction, so only 3D soldiers play the named animation.</summary>
    public void PlayAnimation(string animName, bool animLoop)
    {
        if (resState != ResLoadState.Loaded)
        {
            EngineLog.Error("[MarchArmyObject.PlayAnimation]Invalid State! resState=" + resState);
            return;
        }
        // Only mapped soldiers are visited; spares still waiting in the pool play nothing.
        foreach (var agent in mModelMap.Values)
            if (agent.IsActiveSelf && !agent.IsSprite) agent.PlayAnimation(animName, animLoop);
    }

    public void InitSolidier(int id, int modelId, Vector3 pos, Quaternion rot, bool visable, Vector3 scale)
    {
        if (resState != ResLoadState.Loaded)
        {
            EngineLog.Error("[MarchArmyObject.InitSolidier]Invalid State! resState=" + resState);
            return;
        }
        // An id that is already mapped keeps its agent and is only posed again; modelId matters
        // just the first time an id is seen.
        if (!mModelMap.TryGetValue(id, out var agent))
        {
            // With a modelCount of 3, a fourth new id of that model finds the list empty and stays
            // unmapped, so later setters for it do nothing.
            if (!mCharacterAgentPool.TryGetValue(modelId, out var spares) || spares.Count == 0)
            {
                EngineLog.Error("[MarchArmyObject.InitSolidier] CharacterAgent Model Not Enough!");
                return;
            }
            agent = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            mModelMap[id] = agent;
        }
        agent.Scale = scale;
        agent.Position = pos;
        Turn(agent, rot);
        // Shown last, once scale, position and rotation are in place.
        agent.IsActiveSelf = visable;
    }

    public void SetSoliderPosition(int id, Vector3 pos)
    {
        if (mModelMap.TryGetValue(id, out var agent)) agent.Position = pos;
    }

    public void SetSoliderRotation(int id, Quaternion rot)
    {
        if (mModelMap.TryGetValue(id, out var agent)) Turn(agent, rot);
    }

    /// <summary>A sprite keeps facing the camera: its rotation picks its direction clip instead of turning it.</summary>
    static void Turn(CharacterAgent agent, Quaternion rot)
    {
        if (agent.IsSprite) agent.OnRotationChanged(rot);
        else agent.Rotation = rot;
    }

    public void SetSoliderVisible(int id, bool isVisible, string? animName, bool animLoop)
    {
        // Unchanged visibility returns early, so repeated calls don't restart the clip; it starts
        // only when a hidden soldier is shown.
        if (!mModelMap.TryGetValue(id, out var agent) || agent.IsActiveSelf == isVisible) return;
        agent.IsActiveSelf = isVisible;
        if (isVisible && !agent.IsSprite && !string.IsNullOrEmpty(animName)) agent.PlayAnimation(animName, animLoop);
    }

    protected override void OnLoadRes()
    {
        if (mModelData == null || mModelData.Rows.Count == 0)
        {
            EngineLog.Error("[MarchArmyObject.StartLoadRes] invalid mModelData!");
            return;
        }
        var group = GetResGroup();
        if (group == null) return;
        // The order of these calls gives each row the index that OnResLoaded asks for.
        foreach (var row in mModelData.Rows) group.AddGameObject(row.tabModelInfo.blueResName, null, true, ResLoadQueue.PRIORITY_NORMAL);
        group.StartLoad();
    }

    protected override void OnResLoaded()
    {
        var group = mResGroup!;
        var rows = mModelData!.Rows;
        var armyLayer = Layers.NameToLayer(ConstDefine.Layer_Army);
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            for (var i = 0; i < row.modelCount; i++)
            {
                // Asked once per soldier: rows with counts 3 and 2 ask index 0 three times and
                // index 1 twice, for five agents. A failure skips that soldier alone.
                if (group.GetResByIndex(r) is not SceneObject go)
                {
                    EngineLog.Error("[MarchArmyObject.OnResLoaded] Get GameObject From ResGroup Failed!");
                    continue;
                }
                var t = go.Transform;
                t.SetParent(mainObject!.Transform, false);
                t.LocalScale = Vector3.Zero;
                t.LocalPosition = Vector3.Zero;
                CommonUtil.SetLayer(go, armyLayer);
                go.SetActive(false);
                var agent = new CharacterAgent();
                // The kind chosen here decides whether Turn rotates the model and whether named
                // animations reach it.
                agent.Init(go, go.GetComponentInChildren<SpriteAnimation>(true) != null ? eCharacterModelType.Sprite : eCharacterModelType.Model3D, row.tabModelInfo);
                var modelId = row.tabModelInfo.modelId;
                if (!mCharacterAgentPool.TryGetValue(modelId, out var spares)) mCharacterAgentPool[modelId] = spares = new List<CharacterAgent>();
                spares.Add(agent);
            }
        }
        mCurrentRenderModelCount = mTotalModelCount;
    }

    /// <summary>
    /// The base class calls this before it unloads the resource group, so the agents go first.
    /// </summary>
    protected override void OnRelease() => DropAgents();

    protected override void OnDestroy() => DropAgents();

    void DropAgents()
    {
        foreach (var spares in mCharacterAgentPool.Values)
        {
            foreach (var agent in spares) agent.Destroy();
            // The emptied lists stay under their keys, which is why InitSolidier tests for a count
            // of zero as well as a missing key.
            spares.Clear();
        }
        foreach (var agent in mModelMap.Values) agent.Destroy();
        mModelMap.Clear();
        mCurrentRenderModelCount = 0;
    }
}
