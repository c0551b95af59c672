using Engine;

namespace ResGroupSystem;

/// <summary>The registry of resource contexts by name, all carried by one holder object that outlives scene changes.</summary>
public sealed class ResContextManager : Singletion<ResContextManager>
{
    const string HolderName = "_ResGroupSystem_";

    readonly Dictionary<string, ResContext> mResContextDict = new(StringComparer.Ordinal);
    SceneObject? mResLoadMgr;

    public SceneObject ResLoadMgrObj
    {
        get
        {
            if (mResLoadMgr) return mResLoadMgr!;
            mResLoadMgr = SceneObject.FindByName(HolderName);
            if (mResLoadMgr) return mResLoadMgr!;
            mResLoadMgr = new SceneObject(HolderName);
            EngineRuntime.Current.Scenes.KeepAcrossLoads(mResLoadMgr);
            return mResLoadMgr;
        }
    }

    /// <summary>A taken name logs and answers the existing context unchanged; null only for a null name.</summary>
    public ResContext? CreateContext(string name, bool loadQueueFIFO, float resDelayUnloadTime)
    {
        if (name == null)
        {
            EngineLog.Error("[ResLoadManager.CreateResContext] name is null!");
            return null;
        }
        var existing = GetContext(name);
        if (existing != null)
        {
            EngineLog.Error("[ResLoadManager.CreateResContext] ResContext Already Exist! name=" + name);
            return existing;
        }
        var context = ResLoadMgrObj.AddComponent<ResContext>();
        context.Init(name, loadQueueFIFO, resDelayUnloadTime);
        mResContextDict[name] = context;
        return context;
    }

    /// <summary>A context destroyed with its holder (the run ended) is forgotten here too.</summary>
    public ResContext? GetContext(string name)
    {
        if (name == null || !mResContextDict.TryGetValue(name, out var context)) return null;
        if (context) return context;
        mResContextDict.Remove(name);
        return null;
    }

    /// <summary>The context's teardown runs before this returns.</summary>
    public void DestroyContext(string name)
    {
        var context = GetContext(name);
        if (context == null) return;
        mResContextDict.Remove(name);
        EngineObject.DestroyImmediate(context);
    }

    /// <summary>Every context and the holder go at the end of the frame.</summary>
    public void DestroyAll()
    {
        foreach (var context in mResContextDict.Values) EngineObject.Destroy(context);
        mResContextDict.Clear();
        EngineObject.Destroy(mResLoadMgr);
        mResLoadMgr = null;
    }
}
