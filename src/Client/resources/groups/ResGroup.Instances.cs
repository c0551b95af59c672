using Engine;

namespace ResGroupSystem;

public sealed partial class ResGroup
{
    /// <summary>Instances handed out, by record index; made with the first one, dropped on unload.</summary>
    Dictionary<int, List<SceneObject>>? mGameObjects;

    /// <summary>The item's asset; for a template another inactive instance on every call, tracked by this group.</summary>
    public EngineObject? GetResByIndex(int index)
    {
        var info = GetResInfoByIndex(index);
        return info == null ? null : Take(info);
    }

    /// <summary>The same for the context's record of that name, whether or not this group has an item for it.</summary>
    public EngineObject? GetResByResName(string resName)
    {
        var info = mContext.GetResInfoDict().GetResInfoByName(resName);
        if (info != null) return Take(info);
        EngineLog.Error("[ResGroup.GetResByResName] GetResInfoByName return null! resName=" + resName);
        return null;
    }

    EngineObject? Take(ResInfo info)
    {
        var obj = mContext.GetResLoadAgent().GetResObject(info, out var isInstance);
        if (obj is SceneObject instance && isInstance)
        {
            mGameObjects ??= new Dictionary<int, List<SceneObject>>();
            if (!mGameObjects.TryGetValue(info.resInfoIndex, out var list)) mGameObjects[info.resInfoIndex] = list = new List<SceneObject>();
            list.Add(instance);
        }
        return obj;
    }

    public bool IsMyRes(SceneObject obj)
    {
        if (mGameObjects == null) return false;
        foreach (var list in mGameObjects.Values)
            if (list.Contains(obj)) return true;
        return false;
    }

    /// <summary>Gives one instance back: to the pool, or destroyed when forced or unpooled. One not handed out here is destroyed after a log.</summary>
    public void UnloadGameObject(SceneObject? obj, bool forceDestroy)
    {
        if (obj is null) return;
        if (mGameObjects != null)
            foreach (var (resInfoIndex, list) in mGameObjects)
            {
                if (!list.Remove(obj)) continue;
                if (mUseGameObjectPool && !forceDestroy) mContext.GetResObjectPool().Push(resInfoIndex, obj);
                else
                {
                    obj.Transform.SetParent(null);
                    ResGameObjectPool.DestroyObject(obj);
                }
                return;
            }
        EngineLog.Error("[ResGroup.UnloadOne] this gameobject is not mine! obj.name=" + obj.Name);
        ResGameObjectPool.DestroyObject(obj);
    }

    /// <summary>
    /// Instances go back to the pool or are destroyed, every started item gives its reference back and waits again,
    /// and the group stops listening. With removal the group also drops its callbacks and items and leaves its context.
    /// </summary>
    public void Unload(bool removeGroup)
    {
        if (mGameObjects != null)
        {
            var pool = mContext.GetResObjectPool();
            foreach (var (resInfoIndex, list) in mGameObjects)
                foreach (var go in list)
                    if (go && mUseGameObjectPool) pool.Push(resInfoIndex, go);
                    else if (go) go.Transform.SetParent(null);
            // Detached first, then destroyed: an instance parked under another must not go with it twice.
            if (!mUseGameObjectPool)
                foreach (var list in mGameObjects.Values)
                    foreach (var go in list) ResGameObjectPool.DestroyObject(go);
            mGameObjects = null;
        }
        var agent = mContext.GetResLoadAgent();
        foreach (var item in mItemList)
        {
            if (item.state == eLoadState.WaitLoad) continue;
            agent.UnloadRes(item.resInfoIndex);
            item.state = eLoadState.WaitLoad;
        }
        agent.RemoveListener(this, true);
        if (!removeGroup) return;
        ClearEvent();
        ClearResInfo();
        mContext.OnRemoveGroup(mResGroupId);
    }
}
