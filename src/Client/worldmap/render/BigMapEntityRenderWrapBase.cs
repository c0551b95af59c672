using Engine;
using ResGroupSystem;

/// <summary>
/// A pooled drawer of one visible map entity. It loads the entity's model through a resource group of its own, kept
/// across reuse and emptied on release, so a model that scrolls out and back comes from the context's instance pool;
/// it follows the entity's change bits while shown, and returns to its pool when the entity leaves the view.
/// </summary>
public abstract class BigMapEntityRenderWrapBase
{
    // One list for every placement: models are placed one at a time on the main thread.
    static readonly List<Renderer> Renderers = new();

    protected Stack<BigMapEntityRenderWrapBase> mWrapPool;
    protected bool mIsVisible;
    protected bool mIsLoadingRes;
    protected BigMapEntity? mEntity;
    protected Transform? mParent;
    protected SceneObject? mMainObject;
    protected bool mCanUpdate;
    protected ResGroup? mResGroup;

    /// <summary>The model row of the kinds drawn from one (buildings, NPCs); null while none is found.</summary>
    protected TableDataCache.ModelInfo? mCurModelInfo;

    protected BigMapEntityRenderWrapBase(Stack<BigMapEntityRenderWrapBase> pool) => mWrapPool = pool;

    public bool IsVisible
    {
        get => mIsVisible;
        set => mIsVisible = value;
    }

    public BigMapEntity? Entity => mEntity;

    public SceneObject? MainObject => mMainObject;

    public virtual bool EnableUpdate() => false;

    public virtual void InitRender() { }

    public virtual void UpdateRender() { }

    public virtual void ReleaseRender() { }

    public virtual void OnResGroupLoaded(int resGroupId) { }

    public void SetWrapPool(Stack<BigMapEntityRenderWrapBase> pool) => mWrapPool = pool;

    /// <summary>Starts showing the entity under the kind's root.</summary>
    public void OnVisible(BigMapEntity entity, Transform parent)
    {
        mIsVisible = true;
        mEntity = entity;
        mIsLoadingRes = false;
        mParent = parent;
        InitRender();
        mCanUpdate = EnableUpdate();
    }

    public void OnInvisible()
    {
        mIsVisible = false;
        OnRelease();
    }

    /// <summary>The instances go back to the context's pool and the group is emptied but kept; the wrapper goes back to its pool.</summary>
    public void OnRelease()
    {
        if (mResGroup != null)
        {
            mResGroup.Unload(false);
            mResGroup.ClearResInfo();
        }
        ReleaseRender();
        mWrapPool.Push(this);
        mEntity = null;
    }

    /// <summary>No kind sees its change bits while a model load is in flight: they wait on the entity until the load is handled.</summary>
    public void OnUpdate()
    {
        if (mCanUpdate && mIsVisible && !mIsLoadingRes && mEntity != null) UpdateRender();
    }

    public void OnDestroy()
    {
        mIsVisible = false;
        OnRelease();
        if (mResGroup == null) return;
        mResGroup.Unload(true);
        mResGroup = null;
    }

    /// <summary>The wrapper's group in the map's resource context, made on first use; null (with an error line) outside the map.</summary>
    public ResGroup? GetResGroup()
    {
        if (mResGroup != null) return mResGroup;
        var context = BigMapSystem.Get().GetResContext();
        if (context == null)
        {
            EngineLog.Error("[BigMapEntityRenderWrapBase.GetResGroup] the world map has no resource context!");
            return null;
        }
        mResGroup = context.CreateResGroup(true, ResModuleInterface.QueueNormal);
        mResGroup.AddLoadedCallback(OnResGroupLoaded, false);
        return mResGroup;
    }

    /// <summary>The load road of the kinds that draw a template: the group's one item, asynchronous, at the kind's priority.</summary>
    protected void LoadMainRes(string? resNameWithExt, int loadPriority)
    {
        mIsLoadingRes = true;
        var group = GetResGroup();
        if (group == null) return;
        group.AddGameObject(resNameWithExt ?? "", null, true, loadPriority);
        group.StartLoad();
    }

    /// <summary>Scenery and buildings are drawn instanced where their material allows it, and without shadows.</summary>
    protected static void DrawInstancedWithoutShadows(SceneObject obj)
    {
        Renderers.Clear();
        obj.GetComponentsInSelfAndActiveChildren(Renderers);
        foreach (var renderer in Renderers)
        {
            if (renderer.SharedMaterial is not { } material) continue;
            material.EnableInstancing = true;
            renderer.ShadowCastingMode = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
        }
        Renderers.Clear();
    }

    /// <summary>A model change: the old instance goes back to the pool and the group, kept, loads the new template alone.</summary>
    protected void ReloadMainRes(string? resNameWithExt, int loadPriority)
    {
        if (mResGroup != null)
        {
            mResGroup.Unload(false);
            mResGroup.ClearResInfo();
        }
        LoadMainRes(resNameWithExt, loadPriority);
    }

    /// <summary>
    /// The start of drawing for the kinds drawn from a model row: the entity goes into the kind's own field, its row's
    /// template loads at the priority the kind gives it, and its change bits are cleared, since the load shows them all.
    /// Another kind of entity is an error line; a model without a row leaves the entity undrawn. The field is set before
    /// the load starts: a model from the pool arrives within it.
    /// </summary>
    protected void InitModelRender<T>(ref T? drawn, Func<T, int> modelIdOf, Func<T, int> loadPriorityOf) where T : BigMapEntity
    {
        if (mMainObject != null) EngineLog.Error($"[{GetType().Name}.Render] mCurObject is not null!");
        if (mEntity is not T entity)
        {
            EngineLog.Error($"[{GetType().Name}.Render] invalid entity type!");
            return;
        }
        drawn = entity;
        if (FindModelRow(modelIdOf(entity)) is not { } row) return;
        LoadMainRes(row.resName, loadPriorityOf(entity));
        entity.DataDirty = 0;
    }

    /// <summary>A model change seen in the change bits: the new row's template loads in place of the old; false, with an error line, when the model has no row.</summary>
    protected bool ChangeModel(int modelId, int loadPriority)
    {
        if (FindModelRow(modelId) is not { } row) return false;
        ReloadMainRes(row.resName, loadPriority);
        return true;
    }

    TableDataCache.ModelInfo? FindModelRow(int modelId)
    {
        mCurModelInfo = TableDataCache.GetModelInfo(modelId);
        if (mCurModelInfo == null) EngineLog.Error($"[{GetType().Name}.Render] not find model info! modelId=" + modelId);
        return mCurModelInfo;
    }

    /// <summary>
    /// The guard every kind's completion starts with: false when the wrapper was released or reused meanwhile, or the
    /// load gave no instance (the entity stays undrawn until it is shown again); else the instance is the main object.
    /// </summary>
    protected bool TakeMainObject()
    {
        if (!mIsLoadingRes) return false;
        mIsLoadingRes = false;
        mMainObject = GetResGroup()?.GetResByIndex(0) as SceneObject;
        return mMainObject != null;
    }
}
