using CvUIFrameWork;
using Engine;
using ResGroupSystem;

/// <summary>
/// Stand-in for the widget framework's sub-template loader until that framework comes: it loads the sub-templates
/// a panel adds into itself through the UI resource manager, into the panel's main group, and reports each
/// instance, named, inactive and in its place. Configured sub-templates load together by phase.
/// </summary>
public sealed class UISubPrefabBehavior : Component
{
    public delegate void SubPrefabLoadDelegate(string prefabName, string flagName, SceneObject obj, SubLoadInfo.LoadType loadType, bool bSilence, string desc, object? param);

    public delegate void OnTypeLoadEvent(SubLoadInfo.LoadType loadType, object? param);

    /// <summary>One sub-template the panel template names.</summary>
    [Serializable]
    public sealed class SubLoadInfo
    {
        public enum LoadType
        {
            LogicLoad = 0,
            BeforOnShowLoadAdd = 1,
            AfterOnShowLoadAdd = 2,
        }

        public string strPrefabName = "";
        public string strFlagName = "";
        public LoadType loadType;
        /// <summary>The instance's name; empty takes the template's name.</summary>
        public string strObjName = "";
        /// <summary>Where the instance goes; none puts it under the panel.</summary>
        public Transform? parent;
    }

    /// <summary>Per-template reports; replaced, not added to, by whoever asks.</summary>
    public SubPrefabLoadDelegate? onSubLoad;

    public event OnTypeLoadEvent? onTypeLoaded;

    public List<SubLoadInfo> subLoadInfos = new();

    /// <summary>What a group, template and flag has loaded or is loading.</summary>
    sealed class SubLoad(SubLoadInfo info)
    {
        public readonly SubLoadInfo Info = info;
        public SceneObject? Instance;
        public bool Loading;
        /// <summary>Phases waiting for this load.</summary>
        public readonly List<Action> Waiters = new();
    }

    readonly Dictionary<(string group, string prefab, string flag), SubLoad> mLoads = new();

    public void StartLoad(string strResGroupName, string strPrefabName, string strFlagName, bool bSlience, string strDesc, object? param, bool isAsyncLoad) =>
        Request(strResGroupName, strPrefabName, strFlagName, bSlience, strDesc, param, isAsyncLoad, null);

    /// <summary>Loads every configured sub-template of the phase and tells the listeners once all of them are in.</summary>
    public void StartLoadByType(string strResGroupName, SubLoadInfo.LoadType loadType, bool bSilence, string desc, object? param, bool isAsyncLoad)
    {
        var infos = subLoadInfos.Where(i => i.loadType == loadType).ToList();
        var waiting = infos.Count;
        if (waiting == 0)
        {
            onTypeLoaded?.Invoke(loadType, param);
            return;
        }
        foreach (var info in infos)
            Request(strResGroupName, info.strPrefabName, info.strFlagName, bSilence, desc, param, isAsyncLoad, () =>
            {
                if (--waiting == 0) onTypeLoaded?.Invoke(loadType, param);
            });
    }

    /// <summary>Loaded sub-templates start hidden each time the panel shows.</summary>
    public void CheckInit()
    {
        foreach (var load in mLoads.Values)
            if (load.Instance) load.Instance!.SetActive(false);
    }

    /// <summary>Gives every instance loaded into that group back to the UI resource manager, destroyed; asking again loads anew.</summary>
    public void CheckClear(string strResGroupName)
    {
        foreach (var (key, load) in mLoads.ToList())
        {
            if (key.group != strResGroupName || load.Loading) continue;
            if (load.Instance) UIResManager.Get().DestroyGameObjct(strResGroupName, load.Instance!, true);
            mLoads.Remove(key);
        }
    }

    void Request(string group, string prefabName, string flagName, bool bSilence, string desc, object? param, bool isAsyncLoad, Action? loaded)
    {
        if (string.IsNullOrEmpty(group)) return;
        var resName = ResNames.WithDefaultExtension(prefabName, ".prefab");
        var key = (group, resName, flagName);
        if (mLoads.TryGetValue(key, out var load))
        {
            if (load.Loading)
            {
                if (loaded != null) load.Waiters.Add(loaded);
                return;
            }
            if (load.Instance)
            {
                onSubLoad?.Invoke(prefabName, flagName, load.Instance!, load.Info.loadType, bSilence, desc, param);
                loaded?.Invoke();
                return;
            }
        }
        var info = subLoadInfos.FirstOrDefault(i => i.strFlagName == flagName && ResNames.WithDefaultExtension(i.strPrefabName, ".prefab") == resName)
            ?? new SubLoadInfo { strPrefabName = prefabName, strFlagName = flagName };
        mLoads[key] = load = new SubLoad(info) { Loading = true };
        if (loaded != null) load.Waiters.Add(loaded);
        UIResManager.Get().LoadRes<SceneObject>(group, eResLoadRequetType._GameObject, resName, new ResActionCallback((obj, _) =>
        {
            // A panel gone meanwhile leaves the instance to its group, which goes with the panel.
            if (!this || obj is not SceneObject instance) return;
            instance.Name = string.IsNullOrEmpty(info.strObjName) ? Path.GetFileNameWithoutExtension(resName) : info.strObjName;
            instance.SetActive(false);
            instance.Transform.SetParent(info.parent ? info.parent : Transform, false);
            load.Instance = instance;
            load.Loading = false;
            onSubLoad?.Invoke(prefabName, flagName, instance, info.loadType, bSilence, desc, param);
            foreach (var waiter in load.Waiters) waiter();
            load.Waiters.Clear();
        }), isAsyncLoad);
    }
}
