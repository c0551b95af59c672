using Engine;
using GameFramework;
using Lua;
using ZORizadizav;

public sealed partial class ResModuleInterface
{
    /// <summary>One preloaded resource: its reference is held until its tag is unloaded, with inactive instances made ahead.</summary>
    public sealed class PreLoadResInfo
    {
        public int resGUID;

        /// <summary>Never null: the empty tag lasts until the active scene changes.</summary>
        public string tag = "";

        /// <summary>Inactive instances parked out of sight; null when none were asked for.</summary>
        public Stack<SceneObject>? objectPool;
    }

    readonly Dictionary<int, PreLoadResInfo> mPreloadResInfoMap = new();
    // Reused by UnloadPreload.
    readonly List<PreLoadResInfo> mUnloadingPreloads = new();

    /// <summary>
    /// Loads a template (".prefab", with instances when asked) or a sprite (an image: ".png", ".jpg", ".tga") ahead
    /// of need, on the idle queue. The first preload of a name keeps its tag and count; later ones are ignored.
    /// </summary>
    [ScriptVisible]
    public void PreloadAsset(string tag, string resNameWithExt, bool isAsync, int instanceCount = 0)
    {
        eResLoadRequetType type;
        if (resNameWithExt != null && resNameWithExt.EndsWith(".prefab", StringComparison.Ordinal)) type = eResLoadRequetType._GameObject;
        else if (resNameWithExt != null && AssetKinds.OfFile(resNameWithExt) == AssetKinds.Image) type = eResLoadRequetType._Sprite;
        else
        {
            EngineLog.Error("[ResModuleInterface.PreloadAsset] not support this type! resNameWithExt=" + resNameWithExt);
            return;
        }
        var id = AllocResGUID(resNameWithExt);
        if (mPreloadResInfoMap.ContainsKey(id)) return;
        mPreloadResInfoMap[id] = new PreLoadResInfo
        {
            resGUID = id,
            tag = tag ?? "",
            objectPool = instanceCount > 0 ? new Stack<SceneObject>(instanceCount) : null,
        };
        Action<EngineObject?, int, string?>? done = instanceCount > 0 ? (o, gid, _) => FillPreloadPool(o, gid, instanceCount) : null;
        // A load that could not start holds no reference for the record to give back.
        if (CommonLoad(resNameWithExt, type, done, isAsync ? eResLoadMode.Async : eResLoadMode.Sync, QueueIdle) < 0)
            mPreloadResInfoMap.Remove(id);
    }

    /// <summary>Preloads the model's template of the current quality level, the blue variant unless asked otherwise.</summary>
    [ScriptVisible]
    public void PreloadModel(string tag, int modelId, bool isAsync, int instanceCount = 0, bool isBlue = true)
    {
        var info = TableDataCache.GetModelInfo(modelId);
        if (info == null)
        {
            EngineLog.Error($"PreloadModel Failed! GetModelInfo return null! modelId={modelId}");
            return;
        }
        PreloadAsset(tag, isBlue ? info.blueResName : info.resName, isAsync, instanceCount);
    }

    void FillPreloadPool(EngineObject? loaded, int resGUID, int instanceCount)
    {
        if (!mPreloadResInfoMap.TryGetValue(resGUID, out var info) || info.objectPool == null || loaded is not SceneObject template) return;
        for (var i = 0; i < instanceCount; i++)
        {
            var copy = SceneObject.Instantiate(template, Transform);
            copy.Transform.Position = ConstDefine.InvalidPosition;
            copy.SetActive(false);
            info.objectPool.Push(copy);
        }
    }

    /// <summary>One pooled inactive instance of the id, which then belongs to the caller; null when none is left.</summary>
    [ScriptVisible]
    public SceneObject? TryGetGameObjectFromPreloadPool(int resGUID)
    {
        if (!mPreloadResInfoMap.TryGetValue(resGUID, out var info) || info.objectPool == null) return null;
        while (info.objectPool.Count > 0)
        {
            var instance = info.objectPool.Pop();
            if (instance) return instance;
        }
        return null;
    }

    /// <summary>Drops every preload of exactly this tag: its pooled instances are destroyed and its reference given back.</summary>
    [ScriptVisible]
    public void UnloadPreload(string tag)
    {
        foreach (var info in mPreloadResInfoMap.Values)
            if (info.tag == (tag ?? "")) mUnloadingPreloads.Add(info);
        foreach (var info in mUnloadingPreloads)
        {
            if (info.objectPool == null) continue;
            foreach (var instance in info.objectPool)
                if (instance) Destroy(instance);
            info.objectPool.Clear();
        }
        foreach (var info in mUnloadingPreloads)
        {
            ReleaseRes(info.resGUID);
            mPreloadResInfoMap.Remove(info.resGUID);
        }
        mUnloadingPreloads.Clear();
    }
}
