using System.Numerics;
using Engine;
using GameFramework;
using Lua;
using MarchSystem;
using ResGroupSystem;

/// <summary>
/// Renders a dungeon chapter for the scripts: the chapter's levels (a scene node each, an optional blocking object and
/// the model shown on it), extra models beside levels, effects and floating names over them, a direction guide
/// between two levels, and one army that marches along a chain of levels with its route line. Everything it loads
/// comes through its own resource context "Dungeon", made when it is first enabled and destroyed with it.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class DungeonRenderHelper : Component
{
    public const string ContextName = "Dungeon";
    const float ContextUnloadDelay = 5f;

    /// <summary>One level of the table: where it stands, the model shown on it and its blocking object.</summary>
    [Serializable]
    [ScriptVisible]
    public sealed class LevelData
    {
        public int levelID;
        public SceneObject? node;
        /// <summary>Model id of the model shown; -1 none.</summary>
        public int curModelId = -1;
        public SceneObject? model;
        public SceneObject? block;
    }

    /// <summary>An effect over a level; its object comes when its load completes.</summary>
    public sealed class LevelEffect
    {
        public int levelId;
        public SceneObject? effectObj;
        public string tag = "";
    }

    /// <summary>A level's floating name; the wanted visibility holds also before the plate has loaded.</summary>
    public sealed class LevelNameInfo
    {
        public int levelId;
        public SceneObject? uiItem;
        public TextMesh? textMesh;
        public bool isVisible;
    }

    /// <summary>The chapter number; kept for the scripts only.</summary>
    [ScriptVisible] public int chapter;
    /// <summary>World height of the dungeon floor; route nodes, effects and the guide stand just above it.</summary>
    [ScriptVisible] public float flatHeight = 10f;
    [ScriptVisible] public LevelData[] levelData = [];

    [NonSerialized] List<LevelData>? runtimeLevelData;
    [NonSerialized] MarchRenderSystem? marchRenderSystem;
    [NonSerialized] ResGroup? mModelResGroup;
    [NonSerialized] readonly Dictionary<int, SceneObject> mTempModes = new();
    [NonSerialized] readonly Dictionary<string, SceneObject> mFindCache = new();
    [NonSerialized] readonly List<LevelEffect> mEffectList = new();
    [NonSerialized] readonly List<LevelNameInfo> mLevelNameInfo = new();
    [NonSerialized] string mLevelNameRes = "";
    [NonSerialized] string mDirectionGuideEffectRes = "";
    [NonSerialized] SceneObject? mDirectionGuideEffect;
    [NonSerialized] bool mStarted;

    internal ResGroup? ModelResGroup => mModelResGroup;

    internal IReadOnlyList<LevelEffect> Effects => mEffectList;

    internal SceneObject? DirectionGuide => mDirectionGuideEffect;

    protected override void OnEnable()
    {
        if (mStarted) return;
        mStarted = true;
        var context = ResContextManager.Get().CreateContext(ContextName, true, ContextUnloadDelay);
        marchRenderSystem = new MarchRenderSystem(false);
        marchRenderSystem.SetResContext(context);
        mModelResGroup = context?.CreateResGroup(true, ResModuleInterface.QueueNormal);
    }

    protected override void Update() => mArmyControl?.Tick(Time.DeltaTime);

    /// <summary>Everything it loaded goes back and the context with it; a waiting march-end function is let go uncalled.</summary>
    protected override void OnDestroy()
    {
        if (!mStarted) return;
        ScriptHandles.Release(ref mMarchEndCallback);
        runtimeLevelData = null;
        mTempModes.Clear();
        mFindCache.Clear();
        mEffectList.Clear();
        mLevelNameInfo.Clear();
        mDirectionGuideEffect = null;
        pathNodeList.Clear();
        pathNodeFadeTypeList.Clear();
        if (mArmyControl != null) CharGroupControl.Release(mArmyControl);
        mArmyControl = null;
        ReleaseMarchLine();
        marchRenderSystem?.Clear();
        mModelResGroup?.Unload(true);
        mModelResGroup = null;
        ResContextManager.Get().DestroyContext(ContextName);
    }

    [ScriptVisible]
    public void ReloadLevelDataBegin()
    {
        runtimeLevelData ??= new List<LevelData>();
        runtimeLevelData.Clear();
    }

    [ScriptVisible]
    public void ReloadLevelData(int levelId, string nodePath, int modelId, string blockPath)
    {
        var node = string.IsNullOrEmpty(nodePath) ? null : SceneObject.FindByName(nodePath);
        if (node == null)
        {
            EngineLog.Error($"[SetLevelData]Not Find Node! LevelId={levelId}, NodePath={nodePath}");
            return;
        }
        var block = string.IsNullOrEmpty(blockPath) ? null : SceneObject.FindByName(blockPath);
        runtimeLevelData ??= new List<LevelData>();
        runtimeLevelData.Add(new LevelData { levelID = levelId, node = node, curModelId = modelId, block = block });
    }

    /// <summary>
    /// Adopts the rebuilt table unless every rebuilt record matches the table's record of its id in node and model:
    /// then the table and the models shown stay. Either way models missing from the table are looked for again.
    /// </summary>
    [ScriptVisible]
    public void ReloadLevelDataEnd(bool forceReload)
    {
        var runtime = runtimeLevelData ?? new List<LevelData>();
        if (forceReload || !Unchanged(runtime))
        {
            EngineLog.Error($"InitLevelDataEnd: Data Changed! old data count={levelData.Length}, new data count={runtime.Count}");
            foreach (var old in levelData)
                if (old.model) DestroyModel(old.model!);
            foreach (var record in runtime) record.curModelId = -1;
            levelData = runtime.ToArray();
        }
        TryFixedModelMissing();
    }

    bool Unchanged(List<LevelData> runtime)
    {
        foreach (var record in runtime)
        {
            var known = FindLevel(record.levelID);
            if (known == null || known.node != record.node || known.curModelId != record.curModelId) return false;
        }
        return true;
    }

    /// <summary>
    /// An old model goes outright. One the group handed out leaves the group first, so the group never holds a
    /// destroyed instance; one that came with the scene is taken off its node now, so the fix-up cannot find it there.
    /// </summary>
    void DestroyModel(SceneObject model)
    {
        if (mModelResGroup != null && mModelResGroup.IsMyRes(model))
        {
            mModelResGroup.UnloadGameObject(model, true);
            return;
        }
        model.Transform.SetParent(null);
        Destroy(model);
    }

    /// <summary>A level with no model whose node holds exactly one object takes it; known models get their layer and a collider at least 1.5 times their size.</summary>
    void TryFixedModelMissing()
    {
        foreach (var record in levelData)
        {
            if (!record.node) continue;
            if (!record.model && record.node!.Transform.ChildCount == 1) record.model = record.node.Transform.GetChild(0).SceneObject;
            if (!record.model || TableDataCache.GetModelInfo(record.curModelId) is not { } info) continue;
            var layer = info.modelType == TableDataCache.ModelType_Character ? ConstDefine.Layer_NPC : ConstDefine.Layer_Buildings;
            record.model!.SetLayerRecursively(Layers.NameToLayer(layer));
            if (record.model.GetComponent<BoxCollider>() is { } box) box.Size = Vector3.Max(box.Size, info.modelSize * 1.5f);
        }
    }

    [ScriptVisible]
    public SceneObject? GetLevelNode(int levelId) => FindLevel(levelId)?.node;

    [ScriptVisible]
    public LevelData? GetLevelData(int levelId) => FindLevel(levelId);

    LevelData? FindLevel(int levelId)
    {
        foreach (var record in levelData)
            if (record.levelID == levelId) return record;
        return null;
    }

    /// <summary>The level's node when it has one that still exists.</summary>
    SceneObject? LevelNode(int levelId) => FindLevel(levelId)?.node is { } node && node ? node : null;

    /// <summary>
    /// The centre of the first enabled box collider on the object or its active descendants, with the collider's size;
    /// only the x of the collider object's local scale counts. Without one: the object's position and a unit box.
    /// </summary>
    static Vector3 GetGameObjectCenterPos(SceneObject go, out Vector3 boxSize)
    {
        boxSize = Vector3.One;
        var box = go.GetComponentInSelfAndActiveChildren<BoxCollider>(b => b.Enabled && b.SceneObject.ActiveInHierarchy);
        if (box == null) return go.Transform.Position;
        var t = box.Transform;
        var scale = t.LocalScale.X;
        boxSize = box.Size * scale;
        return t.Position + t.TransformDirection(box.Center) * scale;
    }

    /// <summary>Loads one template through the group; the instance (a scene object, else nothing) reaches the action.</summary>
    void Load(string resNameWithExt, bool isAsync, Action<SceneObject> arrived, string operation)
    {
        if (mModelResGroup == null)
        {
            EngineLog.Error($"[DungeonRenderHelper.{operation}] no resource group: the component has not been enabled!");
            return;
        }
        mModelResGroup.AddGameObject(resNameWithExt, new ResActionCallback((obj, _) =>
        {
            if (obj is SceneObject go) arrived(go);
        }), isAsync, ResLoadQueue.PRIORITY_NORMAL);
        mModelResGroup.StartLoad();
    }

    void GiveBack(SceneObject? go)
    {
        if (go) mModelResGroup?.UnloadGameObject(go, false);
    }
}
