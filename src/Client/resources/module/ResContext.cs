using Engine;

namespace ResGroupSystem;

/// <summary>
/// A named space in which scene parts and panels load content and make instances of it: records shared by name,
/// the load queue, the load agent, the instance pool and the groups. A component on the holder object "_ResGroupSystem_".
/// </summary>
public sealed partial class ResContext : Component
{
    public string ContextName = "";

    ResLoadAgent mResLoadAgent = null!;
    ResLoadQueue mResLoadQueue = null!;
    ResGameObjectPool mResGameObjectPool = null!;
    ResInfoDict mResInfoDict = null!;
    Dictionary<int, ResGroup> mResGroupDict = null!;
    int mResGroupIdAlloc;

    /// <summary>The facade the context loads through; the registry's by default.</summary>
    internal IResFacade Facade { get; set; } = CoreResFacade.Instance;

    /// <summary>The queue comes before the agent: the agent subscribes to the queue's loaded event.</summary>
    public void Init(string name, bool loadQueueFIFO, float resDelayUnloadTime)
    {
        ContextName = name;
        mResInfoDict = new ResInfoDict(this);
        mResLoadQueue = new ResLoadQueue(this, loadQueueFIFO);
        mResGameObjectPool = new ResGameObjectPool(this);
        mResLoadAgent = new ResLoadAgent(this, resDelayUnloadTime);
        mResGroupDict = new Dictionary<int, ResGroup>();
        mResGroupIdAlloc = 0;
    }

    public ResInfoDict GetResInfoDict() => mResInfoDict;

    public ResGameObjectPool GetResObjectPool() => mResGameObjectPool;

    public ResLoadQueue GetResLoadQueue() => mResLoadQueue;

    public ResLoadAgent GetResLoadAgent() => mResLoadAgent;

    /// <summary>A new group; ids count from 0 in each context and are never reused.</summary>
    public ResGroup CreateResGroup(bool useGameObjectPool, int asyncQueueIndex)
    {
        var group = new ResGroup(this, mResGroupIdAlloc++, useGameObjectPool, asyncQueueIndex);
        mResGroupDict[group.ResGroupId] = group;
        return group;
    }

    public ResGroup? GetResGroup(int resGroupId) => mResGroupDict.GetValueOrDefault(resGroupId);

    public void UnloadResGroup(int resGroupId, bool removeGroup) => GetResGroup(resGroupId)?.Unload(removeGroup);

    /// <summary>Called by a group that removes itself.</summary>
    public void OnRemoveGroup(int resGroupId) => mResGroupDict.Remove(resGroupId);

    protected override void Update()
    {
        mResLoadQueue.Update();
        mResLoadAgent.Update();
        UpdateProgressListeners();
    }

    /// <summary>
    /// Groups end unloaded and removed, their items and callbacks with the script functions they hold released; a
    /// holder that calls one later gives nothing back twice and reaches no script.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var group in mResGroupDict.Values.ToList()) group.Unload(true);
        mResGroupDict.Clear();
        mResLoadQueue.Destroy();
        mResGameObjectPool.DestroyAll();
        mResInfoDict.Destroy();
        EngineLog.Log($"ResContext {ContextName} OnDestroy!");
    }
}
