using Engine;
using Lua;

// Templates: one load per resource at a time; the plays that waited for it start in order once it arrives.
public sealed partial class ParticleManager
{
    void DoLoading(ParticleObjectContext context, ParticleResEntry entry, bool async, int queueIndex)
    {
        var facade = Core.Instance.ResMgr;
        if (facade == null)
        {
            EngineLog.Error("[ParticleManager.DoLoading] no resource facade yet! res=" + entry.resName);
            LoadFailed(entry);
            return;
        }
        entry.isLoading = true;
        void Loaded(SceneObject? template, int resId, string? _) => OnLoaded(context, entry, template, resId);
        if (async)
        {
            if (facade.AsyncLoadGameObject(entry.resName, Loaded, _ => LoadFailed(entry), IsInstantiate: false, queueIndex) < 0) LoadFailed(entry);
            return;
        }
        var id = facade.SyncLoadGameObject(entry.resName, Loaded, IsInstantiate: false, queueIndex);
        // A synchronous load that failed tells nothing; the reference it may hold goes back.
        if (!entry.isLoading) return;
        facade.ReleaseRes(id);
        LoadFailed(entry);
    }

    /// <summary>The template could not be had: the plays that waited are dropped with their functions, and a later play loads again.</summary>
    void LoadFailed(ParticleResEntry entry)
    {
        EngineLog.Error("[ParticleManager.DoLoading] load failed! res=" + entry.resName);
        entry.isLoading = false;
        foreach (var wait in entry.waitPlayInfos) wait.onGameObjectLoaded?.Dispose();
        entry.waitPlayInfos.Clear();
    }

    /// <summary>
    /// Plays what waited, in the loading context; otherwise makes the spare instances a preload asked for. An entry the
    /// table let go of while it loaded still plays what waited, then gives its reference back, as no clear reaches it.
    /// </summary>
    void OnLoaded(ParticleObjectContext context, ParticleResEntry entry, SceneObject? template, int resId)
    {
        entry.prefab = template;
        entry.resId = resId;
        entry.isLoading = false;
        // Settled first: a function called on the way may clear the table, which then gives this entry's reference back itself.
        var cleared = !ReferenceEquals(mResEntryMap.GetValueOrDefault(entry.resName), entry);
        if (entry.waitPlayInfos.Count > 0)
        {
            // Taken first: a function called on the way may play or stop effects of this resource.
            var waiting = entry.waitPlayInfos.ToArray();
            entry.waitPlayInfos.Clear();
            foreach (var wait in waiting) PlayWaiting(context, entry, wait);
        }
        else if (!cleared)
        {
            for (var i = 0; i < entry.preloadInstanceCount && template; i++)
            {
                var info = new ParticleObjectInfo();
                info.Init(context.AllocId(), SceneObject.Instantiate(template!), entry);
                info.go.Transform.SetParent(Transform, true);
                info.go.SetActive(false);
                entry.pool.Add(info);
            }
        }
        if (cleared)
        {
            Core.Instance.ResMgr?.ReleaseRes(resId);
            entry.resId = 0;
        }
    }

    void PlayWaiting(ParticleObjectContext context, ParticleResEntry entry, ParticlePlayInfo wait)
    {
        if (!entry.prefab)
        {
            EngineLog.Error("PlaySceneEffect Instantiate Errro!" + entry.resName);
            wait.onGameObjectLoaded?.Dispose();
            return;
        }
        var info = new ParticleObjectInfo();
        info.Init(wait.particleObjId, SceneObject.Instantiate(entry.prefab!), entry);
        DoPlay(context, info, wait.parent, wait.pos, wait.scale, wait.onGameObjectLoaded, wait.useWorldRotation, wait.worldRotation);
    }

    /// <summary>Functions of plays still waiting go with the manager.</summary>
    protected override void OnDestroyed()
    {
        foreach (var entry in mResEntryMap.Values)
        {
            foreach (var wait in entry.waitPlayInfos) wait.onGameObjectLoaded?.Dispose();
            entry.waitPlayInfos.Clear();
        }
    }
}
