using System.Numerics;
using Engine;
using Lua;

/// <summary>
/// Plays particle effects by resource name in two contexts, "Scene" and "UI", and hands the script an id at once,
/// whether or not the template has loaded: a play before it arrives waits for it. Each resource keeps one template
/// and a pool of spare instances, reused last in, first out; every frame the effects that stopped playing, or whose
/// play time ran out, go back to their pool.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class ParticleManager : IMonoMgr
{
    const string SceneName = "Scene", UIName = "UI";

    Dictionary<string, ParticleResEntry> mResEntryMap = new();
    ParticleObjectContext? mSceneContext, mUIContext;

    public ParticleObjectContext? SceneContext => mSceneContext;
    public ParticleObjectContext? UIContext => mUIContext;

    /// <summary>Starts over with an empty table and contexts; what the old ones held is left as it is.</summary>
    [ScriptVisible]
    public override bool Init()
    {
        mResEntryMap = new Dictionary<string, ParticleResEntry>();
        mSceneContext = new ParticleObjectContext(SceneName);
        mUIContext = new ParticleObjectContext(UIName);
        return true;
    }

    [ScriptVisible]
    public void PreloadEffect(string resName, bool isAsync = true, int instanceCount = 0) =>
        DoPreloadEffect(mSceneContext!, resName, instanceCount, isAsync);

    [ScriptVisible]
    public void PreloadUIEffect(string resName, bool isAsync = true, int instanceCount = 0) =>
        DoPreloadEffect(mUIContext!, resName, instanceCount, isAsync);

    /// <summary>The new effect's id, or -1 when no instance could be made; the function hears (object, id) once it plays.</summary>
    [ScriptVisible]
    public int PlayEffect(string resName, SceneObject? parent, float posX, float posY, float posZ, float scaleX, float scaleY, float scaleZ,
        LuaFunction? onGameObjectLoaded = null, bool useWorldRotation = false, Quaternion worldRotation = default) =>
        DoPlayEffect(mSceneContext!, resName, parent, new Vector3(posX, posY, posZ), new Vector3(scaleX, scaleY, scaleZ),
            onGameObjectLoaded, useWorldRotation, worldRotation);

    [ScriptVisible]
    public int PlayUIEffect(string resName, SceneObject? parent, float posX, float posY, float posZ, float scaleX, float scaleY, float scaleZ,
        LuaFunction? onGameObjectLoaded = null) =>
        DoPlayEffect(mUIContext!, resName, parent, new Vector3(posX, posY, posZ), new Vector3(scaleX, scaleY, scaleZ),
            onGameObjectLoaded, false, Quaternion.Identity);

    [ScriptVisible]
    public void StopEffect(int id) => DoStopEffect(mSceneContext!, id);

    [ScriptVisible]
    public void StopUIEffect(int id) => DoStopEffect(mUIContext!, id);

    /// <summary>Every scene effect back to its pool, then every pool of every resource destroyed and the table emptied.</summary>
    [ScriptVisible]
    public void ClearSceneEffect() => Clear(mSceneContext!, destroy: true, onSceneChanged: true);

    void DoPreloadEffect(ParticleObjectContext context, string resName, int instanceCount, bool isAsync)
    {
        if (mResEntryMap.TryGetValue(resName, out var entry) && (entry.isLoading || entry.prefab)) return;
        if (entry == null) mResEntryMap[resName] = entry = new ParticleResEntry { resName = resName };
        entry.preloadInstanceCount = instanceCount;
        DoLoading(context, entry, isAsync, ResModuleInterface.QueueIdle);
    }

    int DoPlayEffect(ParticleObjectContext context, string resName, SceneObject? parent, Vector3 pos, Vector3 scale,
        LuaFunction? onGameObjectLoaded, bool useWorldRotation, Quaternion worldRotation)
    {
        if (!mResEntryMap.TryGetValue(resName, out var entry)) mResEntryMap[resName] = entry = new ParticleResEntry { resName = resName };
        ParticleObjectInfo info;
        if (entry.prefab && entry.pool.Count > 0)
        {
            info = entry.pool[^1];
            entry.pool.RemoveAt(entry.pool.Count - 1);
        }
        else if (entry.prefab)
        {
            var go = SceneObject.Instantiate(entry.prefab!);
            info = new ParticleObjectInfo();
            info.Init(context.AllocId(), go, entry);
        }
        else
        {
            var id = context.AllocId();
            entry.waitPlayInfos.Add(new ParticlePlayInfo
            {
                particleObjId = id, parent = parent, pos = pos, scale = scale, onGameObjectLoaded = onGameObjectLoaded,
                useWorldRotation = useWorldRotation, worldRotation = worldRotation,
            });
            if (!entry.isLoading) DoLoading(context, entry, async: true, ResModuleInterface.QueueNormal);
            return id;
        }
        DoPlay(context, info, parent, pos, scale, onGameObjectLoaded, useWorldRotation, worldRotation);
        return info.id;
    }

    /// <summary>Places the instance, starts it in the context and tells the function; a failing function is logged, the effect plays on.</summary>
    void DoPlay(ParticleObjectContext context, ParticleObjectInfo info, SceneObject? parent, Vector3 pos, Vector3 scale,
        LuaFunction? onGameObjectLoaded, bool useWorldRotation, Quaternion worldRotation)
    {
        var t = info.go.Transform;
        if (parent)
        {
            t.SetParent(parent!.Transform, true);
            t.LocalPosition = pos;
        }
        else
        {
            t.SetParent(Transform, true);
            t.Position = pos;
        }
        t.LocalScale = scale;
        if (useWorldRotation) t.Rotation = worldRotation;
        context.ActiveList.AddLast(info);
        info.Play();
        if (onGameObjectLoaded == null) return;
        try { ScriptHandles.CallOnce(ref onGameObjectLoaded, info.go, info.id); }
        catch (Exception e) when (e is LuaException or ObjectDisposedException)
        {
            EngineLog.Error($"[ParticleManager.DoPlay] res={info.resInfo.resName} id={info.id} function failed: {e.Message}");
        }
    }

    /// <summary>The first active effect of the context with the id goes back to its pool; other ids, waiting ones included, change nothing.</summary>
    void DoStopEffect(ParticleObjectContext context, int id)
    {
        for (var node = context.ActiveList.First; node != null; node = node.Next)
        {
            if (node.Value.id != id) continue;
            context.ActiveList.Remove(node);
            ReleaseFx(node.Value, onSceneChanged: false);
            return;
        }
    }

    /// <summary>Back to the pool, inactive under the manager; an object destroyed elsewhere is dropped, with a warning unless the scene changed.</summary>
    void ReleaseFx(ParticleObjectInfo info, bool onSceneChanged)
    {
        var entry = info.resInfo;
        if (!info.go)
        {
            if (!onSceneChanged) EngineLog.Warning("[ParticleManager.ReleaseFx] fxObj.go is destroy by others!res=" + entry.resName);
            return;
        }
        info.Stop();
        info.go.Transform.SetParent(Transform, true);
        for (var i = entry.waitPlayInfos.Count - 1; i >= 0; i--)
        {
            if (entry.waitPlayInfos[i].particleObjId != info.id) continue;
            entry.waitPlayInfos[i].onGameObjectLoaded?.Dispose();
            entry.waitPlayInfos.RemoveAt(i);
        }
        entry.pool.Add(info);
    }

    protected override void Update()
    {
        if (mSceneContext == null || mUIContext == null) return;
        UpdateContext(mSceneContext);
        UpdateContext(mUIContext);
    }

    void UpdateContext(ParticleObjectContext context)
    {
        var dt = Time.DeltaTime;
        for (var node = context.ActiveList.First; node != null;)
        {
            var next = node.Next;
            var info = node.Value;
            info.playduration -= dt;
            if (!info.IsPlaying() || (info.duration > 0f && info.playduration <= 0f))
            {
                context.ActiveList.Remove(node);
                ReleaseFx(info, onSceneChanged: false);
            }
            node = next;
        }
    }

    void Clear(ParticleObjectContext context, bool destroy, bool onSceneChanged)
    {
        foreach (var info in context.ActiveList) ReleaseFx(info, onSceneChanged);
        context.ActiveList.Clear();
        if (!destroy) return;
        foreach (var entry in mResEntryMap.Values)
        {
            foreach (var info in entry.pool)
                if (info.go) Destroy(info.go);
            entry.pool.Clear();
            Core.Instance.ResMgr?.ReleaseRes(entry.resId);
        }
        mResEntryMap.Clear();
    }
}
