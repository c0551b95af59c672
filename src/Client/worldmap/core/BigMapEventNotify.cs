using Engine;
using Lua;

/// <summary>
/// One-shot script watches for three moments of drawing: a building or NPC drawn, a march's army drawn, a set of
/// terrain tiles drawn. Each watch is called at most once and its function released then; a watch that expired, was
/// cleared or is still waiting when the map is left is released without a call.
/// </summary>
public sealed class BigMapEventNotify
{
    public sealed class ObjectRendedEvent
    {
        public uint mObjectId;
        public LuaFunction? mCallback;

        /// <summary>Real time since start-up after which the watch has expired; 0 for never.</summary>
        public float mTimeOutTime;
    }

    public sealed class MarchArmyRendedEvent
    {
        public uint mMarchId;
        public LuaFunction? mCallback;
    }

    public sealed class TerrainsRendedEvent
    {
        public List<TerrainEntity> mNeedRenderTerrains = new();
        public LuaFunction? mCallback;
        public bool[] mTerrainRenderFlag = [];
    }

    static BigMapEventNotify? s_inst;

    readonly List<ObjectRendedEvent> mObjectRendedEvents = new();
    readonly List<MarchArmyRendedEvent> mMarchArmyRendedEvents = new();
    readonly List<TerrainsRendedEvent> mTerrainRendedEvents = new();

    public BigMapEventNotify()
    {
        if (s_inst != null) EngineLog.Error("BigMapEventNotify exist more than one instatnce!");
        s_inst = this;
    }

    public static BigMapEventNotify? Get() => s_inst;

    /// <summary>Forgets the recorded instance, for a new world-map system.</summary>
    internal static void ResetInstance() => s_inst = null;

    public void AddObjectRendedEvent(uint objId, LuaFunction? callback, float timeOutTime) =>
        mObjectRendedEvents.Add(new ObjectRendedEvent
        {
            mObjectId = objId,
            mCallback = callback,
            mTimeOutTime = MathX.Approximately(timeOutTime, 0) ? 0 : Time.RealTimeSinceStartup + timeOutTime,
        });

    public void ClearObjectRendedEvent(uint objId) =>
        mObjectRendedEvents.RemoveAll(e =>
        {
            if (e.mObjectId != objId) return false;
            ScriptHandles.Release(ref e.mCallback);
            return true;
        });

    public void AddMarchArmyRendedEvent(uint marchId, LuaFunction? callback) =>
        mMarchArmyRendedEvents.Add(new MarchArmyRendedEvent { mMarchId = marchId, mCallback = callback });

    /// <summary>Tiles drawn already count at once; the others are forced into the view until they are drawn.</summary>
    public void AddTerrainRendedEvent(List<TerrainEntity> terrains, LuaFunction? callback)
    {
        var watch = new TerrainsRendedEvent { mNeedRenderTerrains = terrains, mCallback = callback, mTerrainRenderFlag = new bool[terrains.Count] };
        var render = BigMapRenderManager.Get();
        for (var i = 0; i < terrains.Count; i++)
        {
            if (render?.IsEntityVisibleAndLoaded(terrains[i].EntityID) == true) watch.mTerrainRenderFlag[i] = true;
            else BigMapCulling.Get()?.AddForceShowEntity(terrains[i]);
        }
        if (Array.TrueForAll(watch.mTerrainRenderFlag, f => f)) Notify(watch);
        else mTerrainRendedEvents.Add(watch);
    }

    /// <summary>
    /// Every watch of the object is notified in registration order, then all of them are gone. They leave the list
    /// first, so a callback may watch the object anew.
    /// </summary>
    public void OnObjectRended(uint objId, SceneObject obj)
    {
        var now = Time.RealTimeSinceStartup;
        foreach (var e in TakeAll(mObjectRendedEvents, e => e.mObjectId == objId))
        {
            // Expiry is looked at only now: a late drawing drops the watch silently.
            if (!MathX.Approximately(e.mTimeOutTime, 0) && now > e.mTimeOutTime) ScriptHandles.Release(ref e.mCallback);
            else Guarded(() => ScriptHandles.CallOnce(ref e.mCallback, objId, obj));
        }
    }

    public void OnMarchArmyRended(uint marchId, SceneObject? obj)
    {
        foreach (var e in TakeAll(mMarchArmyRendedEvents, e => e.mMarchId == marchId))
            Guarded(() => ScriptHandles.CallOnce(ref e.mCallback, marchId, obj));
    }

    static List<T> TakeAll<T>(List<T> watches, Predicate<T> match)
    {
        var taken = watches.FindAll(match);
        if (taken.Count > 0) watches.RemoveAll(match);
        return taken;
    }

    /// <summary>A script error is logged and the other watches go on.</summary>
    static void Guarded(Action call)
    {
        try { call(); }
        catch (LuaException e) { EngineLog.Error("[BigMapEventNotify] watch callback failed: " + e.Message); }
    }

    /// <summary>A tile or scenery object was drawn: the terrain watches are visited from the last to the first.</summary>
    public void OnTerrainRended(int entityId)
    {
        for (var i = mTerrainRendedEvents.Count - 1; i >= 0; i--)
        {
            var watch = mTerrainRendedEvents[i];
            for (var t = 0; t < watch.mNeedRenderTerrains.Count; t++)
                if (watch.mNeedRenderTerrains[t].EntityID == entityId) watch.mTerrainRenderFlag[t] = true;
            if (!Array.TrueForAll(watch.mTerrainRenderFlag, f => f)) continue;
            mTerrainRendedEvents.RemoveAt(i);
            Notify(watch);
        }
    }

    /// <summary>The forced tiles leave the view at the next culling pass unless the camera shows them.</summary>
    static void Notify(TerrainsRendedEvent watch)
    {
        Guarded(() => ScriptHandles.CallOnce(ref watch.mCallback));
        foreach (var terrain in watch.mNeedRenderTerrains) BigMapCulling.Get()?.RemoveForceShowEntity(terrain);
    }

    /// <summary>Leaving the map: every waiting watch is released without a call.</summary>
    public void OnExit()
    {
        foreach (var e in mObjectRendedEvents) ScriptHandles.Release(ref e.mCallback);
        foreach (var e in mMarchArmyRendedEvents) ScriptHandles.Release(ref e.mCallback);
        foreach (var e in mTerrainRendedEvents) ScriptHandles.Release(ref e.mCallback);
        mObjectRendedEvents.Clear();
        mMarchArmyRendedEvents.Clear();
        mTerrainRendedEvents.Clear();
    }

}
