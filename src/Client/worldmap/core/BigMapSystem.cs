using Engine;
using GameFramework;
using Lua;
using ResGroupSystem;

/// <summary>
/// The world map: owns its managers, sets up the base data once from the environment file, enters and leaves the map,
/// and paces its periodic work on game time (the army tick and the render tick every 0.06 s, the culling every 0.2 s).
/// Entities, their quadtree places and the base data outlive a leave; only <see cref="Clear"/> drops them.
/// </summary>
public sealed class BigMapSystem
{
    public const string ResContextName = "BigMapResContext";
    public const float EntityUpdateInterval = 0.06f, CullingUpdateInterval = 0.2f, RenderUpdateInterval = 0.06f;

    static BigMapSystem? s_inst;

    readonly BigMapQTree mSceneTree;
    readonly BigMapCulling mCullingMgr;
    readonly BigMapEntityManager mEntityMgr;
    readonly BigMapRenderManager mRenderMgr;
    readonly BigMapBlockManager mBlockMgr;
    readonly BigMapGridManager mGridMgr;
    readonly BigMapDragableManager mDragObjMgr;
    ResContext? mResContext;
    readonly BigMapUIManager mUIManager;
    readonly BigMapEventNotify mEventNotify;
    readonly BigMapRegionData mRegionData;
    readonly BigMapMaterialCache mMaterialCache;
    BigMapEnvInfo? mBaseData;
    bool mRunning;
    LuaFunction? mLuaCallback;
    int mWaitFrame;
    LuaFunction? mSystemInitOKEvent;
    float mEntityUpdateInterval, mCullingUpdateInterval, mRenderUpdateInterval;

    /// <summary>The quadtree, the culling and the notifier record themselves as they are made, so the order matters.</summary>
    BigMapSystem()
    {
        mSceneTree = new BigMapQTree();
        mCullingMgr = new BigMapCulling();
        mEntityMgr = new BigMapEntityManager(this);
        mRenderMgr = new BigMapRenderManager();
        mBlockMgr = new BigMapBlockManager();
        mGridMgr = new BigMapGridManager();
        mDragObjMgr = new BigMapDragableManager();
        mUIManager = new BigMapUIManager();
        mEventNotify = new BigMapEventNotify();
        mRegionData = new BigMapRegionData();
        mMaterialCache = new BigMapMaterialCache();
    }

    public static BigMapSystem Get() => s_inst ??= new BigMapSystem();

    /// <summary>The next <see cref="Get"/> makes a fresh system, whose parts are recorded afresh.</summary>
    internal static void Reset()
    {
        s_inst = null;
        BigMapCulling.ResetInstance();
        BigMapEventNotify.ResetInstance();
        VirtualColliderManager.ResetInstance();
        BigMapUIManager.ResetInstance();
    }

    public BigMapEntityManager GetEntityManager() => mEntityMgr;
    public BigMapCulling GetCullingManager() => mCullingMgr;
    public BigMapQTree GetSceneTree() => mSceneTree;
    public BigMapRenderManager GetRenderManager() => mRenderMgr;
    public BigMapGridManager GetGridManager() => mGridMgr;
    public BigMapDragableManager GetDragObjManager() => mDragObjMgr;
    public BigMapBlockManager GetBlockManager() => mBlockMgr;
    public BigMapUIManager GetUIManager() => mUIManager;
    public BigMapEventNotify GetEventNotify() => mEventNotify;
    public BigMapRegionData GetRegionData() => mRegionData;
    public ResContext? GetResContext() => mResContext;

    public bool IsBaseDataInit() => mBaseData != null;

    public bool IsRunning => mRunning;

    /// <summary>Parses the environment file unless the base data is set already; a missing or damaged file leaves the map empty.</summary>
    public void LoadData(string fileNameWithExt)
    {
        if (mBaseData != null) return;
        BigMapSerializerMgr.Get().ParseFromFile(fileNameWithExt, Init);
    }

    /// <summary>Sets up the base data: the quadtree, a terrain entity per tile with its scenery, the culling, the block layer.</summary>
    public void Init(BigMapEnvInfo envInfo)
    {
        mSceneTree.Init(envInfo.mWorldRect);
        var terrains = new List<TerrainEntity>(envInfo.mTerrains.Count);
        foreach (var info in envInfo.mTerrains) terrains.Add((TerrainEntity)mEntityMgr.CreateEntity(info));
        foreach (var info in envInfo.mStaticObj)
        {
            if (info.mTerrainID >= terrains.Count)
            {
                EngineLog.Error(string.Format("[BigMapSystem.Init] static object {0} names terrain {1} of {2}, left out!", info.mName, info.mTerrainID, terrains.Count));
                continue;
            }
            terrains[info.mTerrainID].mChilds.Add((StaticObjEntity)mEntityMgr.CreateEntity(info));
        }
        mCullingMgr.Init(mSceneTree, mEntityMgr, envInfo.mTerrainFlatHeight, terrains);
        mBlockMgr.Init();
        envInfo.mTerrains = new List<TerrainInfo>();
        envInfo.mStaticObj = new List<StaticObjInfo>();
        mBaseData = envInfo;
        mEntityMgr.OnBaseDataInit();
        CallOnce(ref mSystemInitOKEvent, "Init");
    }

    public void Enter()
    {
        if (mBaseData == null) return;
        if (mRunning) EngineLog.Error("[BigMapSystem.Enter] is already enter!");
        mResContext = ResContextManager.Get().CreateContext(ResContextName, false, 30f);
        mRenderMgr.OnEnter();
        mGridMgr.OnEnter();
        mUIManager.OnEnter();
        mWaitFrame = 0;
        mEntityUpdateInterval = mCullingUpdateInterval = mRenderUpdateInterval = 0;
        mRunning = true;
    }

    /// <summary>One frame; each kind of periodic work runs at most once, and time beyond its period is dropped.</summary>
    public void Update()
    {
        if (!mRunning) return;
        var dt = Time.DeltaTime;
        mEntityUpdateInterval += dt;
        mCullingUpdateInterval += dt;
        mRenderUpdateInterval += dt;

        if (mEntityUpdateInterval >= EntityUpdateInterval)
        {
            mEntityUpdateInterval = 0;
            mEntityMgr.Update(0);
        }
        if (mCullingUpdateInterval >= CullingUpdateInterval)
        {
            mCullingUpdateInterval = 0;
            mCullingMgr.Culling(out var showList, out var hideList);
            foreach (var entity in hideList)
            {
                try { mRenderMgr.RequestHide(entity); }
                catch (Exception e) { EngineLog.Error($"[BigMapSystem.Update] hiding entity {entity.EntityID} failed: {e}"); }
            }
            foreach (var entity in showList)
            {
                // A drawn notice may have let the scripts delete an entity further down the list.
                if ((entity.DataDirty & BigMapEntity.DataDirtyMask_Removed) != 0) continue;
                try { mRenderMgr.RequestShow(entity); }
                catch (Exception e) { EngineLog.Error($"[BigMapSystem.Update] showing entity {entity.EntityID} failed: {e}"); }
            }
        }
        if (mRenderUpdateInterval >= RenderUpdateInterval)
        {
            mRenderUpdateInterval = 0;
            mRenderMgr.Update();
            mGridMgr.Update();
            if (mLuaCallback != null && IsMapWorkDone())
            {
                mWaitFrame++;
                if (mWaitFrame >= 2) CallOnce(ref mLuaCallback, "Update");
            }
        }
    }

    bool IsMapWorkDone() => mResContext != null && mResContext.GetResLoadQueue().HasMonopolizeWorkDone();

    /// <summary>
    /// Leaves the map; the base data, the entities and the quadtree stay for the next enter. A work-done function still
    /// waiting is let go uncalled; a ready function stays for the next set-up of the base data, after a clear.
    /// </summary>
    public void Exit()
    {
        ScriptHandles.Release(ref mLuaCallback);
        mEventNotify.OnExit();
        mRenderMgr.OnExit();
        mCullingMgr.OnExit();
        mGridMgr.OnExit();
        mDragObjMgr.OnExit();
        mUIManager.OnExit();
        mMaterialCache.Clear();
        mEntityMgr.OnExit();
        ResContextManager.Get().DestroyContext(ResContextName);
        mResContext = null;
        mRunning = false;
        DebugUtil.Clear("");
    }

    /// <summary>Drops the base data and every entity; refused while the map runs.</summary>
    public void Clear()
    {
        if (mRunning)
        {
            EngineLog.Error("BigMapSystem Clear When Running Is Not Allowd!");
            return;
        }
        mBaseData = null;
        mSceneTree.Clear();
        mEntityMgr.Clear();
        mRenderMgr.Clear();
    }

    /// <summary>Shut-down: the terrains' visibility groups, the plates and any script function still held go.</summary>
    public void Destroy()
    {
        ScriptHandles.Release(ref mLuaCallback);
        ScriptHandles.Release(ref mSystemInitOKEvent);
        mCullingMgr.OnDestroy();
        mUIManager.OnDestroy();
    }

    /// <summary>
    /// Calls the function once the map's first loads are done: at once when that was seen on four render ticks already,
    /// else on the second render tick that finds it so. A function still waiting is released when a new one comes.
    /// </summary>
    public void NotifyLuaWorkDone(LuaFunction? callback)
    {
        if (mRunning && IsMapWorkDone() && mWaitFrame >= 4)
        {
            CallOnce(ref callback, "NotifyLuaWorkDone");
            return;
        }
        ScriptHandles.Replace(ref mLuaCallback, callback);
    }

    /// <summary>Called, with no arguments, at the end of the next base-data set-up only.</summary>
    public void RegisterSystemInitOKEvent(LuaFunction? callback) => ScriptHandles.Replace(ref mSystemInitOKEvent, callback);

    /// <summary>A one-shot script function: forgotten, called and released, whatever it raises.</summary>
    static void CallOnce(ref LuaFunction? held, string operation)
    {
        var f = held;
        held = null;
        if (f == null) return;
        try { f.Call(); }
        catch (Exception e) { EngineLog.Error($"[BigMapSystem.{operation}] callback failed: {e.Message}"); }
        finally { f.Dispose(); }
    }
}
