using CvUIFrameWork;
using Engine;
using Engine.UI;
using ResGroupSystem;

/// <summary>
/// Loads the sub-templates of a panel (pieces instantiated under configured places of it) by name and flag, or every
/// configured piece of one load type at once, and reports each piece that arrives and the completion of each type.
/// One record per asked (group, name, flag) is kept for the panel's life.
/// </summary>
public sealed class UISubPrefabBehavior : Component
{
    public enum LoadType
    {
        /// <summary>Loaded on demand by the scripts.</summary>
        LogicLoad = 0,
        /// <summary>Loaded with the panel, before it is first shown.</summary>
        BeforOnShowLoadAdd = 1,
        AfterOnShowLoadAdd = 2,
    }

    public enum LoadingState
    {
        UnLoad = 0,
        Loading = 1,
        Loaded = 2,
        /// <summary>Cleared: an instance that still arrives is given back.</summary>
        LoadDel = 3,
    }

    public delegate void SubPrefabLoadDelegate(string prefabName, string flagName, SceneObject obj, LoadType loadType, bool bSilence, string desc, object? param);

    public delegate void OnTypeLoadEvent(LoadType loadType, object? param);

    /// <summary>A piece configured on the panel template.</summary>
    [Serializable]
    public sealed class SubLoadInfo
    {
        /// <summary>The template's name; without an extension it means the ".prefab" of that name.</summary>
        public string uiPrefabName = "";
        /// <summary>Tells apart several pieces made from one template.</summary>
        public string uiFlagName = "";
        /// <summary>The instance's name; empty keeps the name it came with.</summary>
        public string uiGameObjectName = "";
        public LoadType uiLoadType;
        public Transform? uiParent;

        public bool IsValid => !string.IsNullOrEmpty(uiPrefabName) && uiParent;

        /// <summary>The template's name as it is loaded and reported, with ".prefab" when it has no extension.</summary>
        public string LoadName => TemplateName(uiPrefabName);
    }

    /// <summary>What one asked piece is doing.</summary>
    public sealed class SubLoadData
    {
        public string mResGroup = "";
        public LoadingState mLoadState;
        public object? mParam;
        public bool mbSilence = true;
        public string mDesc = "";
        public SceneObject? mInstanceObjcet;
        public SubLoadInfo? mLoadInfo;

        public void Init(string strResGroup, string strDesc, bool bSlience, object? param, SubLoadInfo info)
        {
            mResGroup = strResGroup;
            mDesc = strDesc;
            mbSilence = bSlience;
            mParam = param;
            mLoadInfo = info;
            mLoadState = LoadingState.UnLoad;
        }

        public bool IsValueEqual(string strResGroup, string strPrefab, string strFlag) =>
            mLoadInfo != null && mResGroup == strResGroup && mLoadInfo.LoadName == TemplateName(strPrefab) && mLoadInfo.uiFlagName == strFlag;

        public bool IsLoaded => mLoadState == LoadingState.Loaded && mInstanceObjcet;
    }

    /// <summary>Told of every piece that arrives; set and cleared by the UI resource manager.</summary>
    public SubPrefabLoadDelegate? onSubLoad;

    /// <summary>Fired with the type and the parameter when every piece of one load type is in.</summary>
    public event OnTypeLoadEvent? onTypeLoaded;

    /// <summary>The pieces the panel template configures.</summary>
    public List<SubLoadInfo?> mPrefabList = new();

    readonly List<SubLoadData> mLoadList = new();
    // Outstanding loads per type, made on the first load by type and kept from one call to the next.
    Dictionary<LoadType, int>? mTypeLoadState;

    /// <summary>The records of the pieces asked for, in the order first asked.</summary>
    public IReadOnlyList<SubLoadData> LoadList => mLoadList;

    /// <summary>Loads one piece; one loading already does nothing more, one loaded is reported again.</summary>
    public void StartLoad(string strResGroupName, string strPrefabName, string strFlagName, bool bSlience, string strDesc, object? param, bool isAsyncLoad)
    {
        if (string.IsNullOrEmpty(strResGroupName)) return;
        var name = TemplateName(strPrefabName);
        var record = Find(strResGroupName, name, strFlagName);
        if (record != null)
        {
            if (record.mLoadState == LoadingState.Loading) return;
            if (record.IsLoaded)
            {
                OnResLoad(strResGroupName, name, strFlagName, record.mInstanceObjcet);
                return;
            }
        }
        else
        {
            record = new SubLoadData();
            record.Init(strResGroupName, strDesc, bSlience, param,
                GetSubLoadInfo(name, strFlagName) ?? new SubLoadInfo { uiPrefabName = name, uiFlagName = strFlagName, uiLoadType = LoadType.LogicLoad });
            mLoadList.Add(record);
        }
        record.mLoadState = LoadingState.Loading;
        UIResManager.Get().LoadRes<SceneObject>(strResGroupName, eResLoadRequetType._GameObject, name,
            new ResActionCallback((obj, resName) => Arrived(strResGroupName, resName, strFlagName, obj as SceneObject),
                resName => Arrived(strResGroupName, resName, strFlagName, null)), isAsyncLoad);
    }

    /// <summary>A piece for a panel destroyed meanwhile goes back to its group at once.</summary>
    void Arrived(string group, string name, string flag, SceneObject? obj)
    {
        if (this) OnResLoad(group, name, flag, obj);
        else if (obj) UIResManager.Get().DestroyGameObjct(group, obj!, true);
    }

    /// <summary>
    /// Loads every configured piece of the type; with none configured the type is in at once. A piece that cannot be
    /// asked for (no group) or whose record belongs to another entry would never be counted: it is logged and counted
    /// in at once, so the type still completes.
    /// </summary>
    public void StartLoadByType(string strResGroupName, LoadType loadType, bool bSilence, string desc, object? param, bool isAsyncLoad)
    {
        mTypeLoadState ??= new Dictionary<LoadType, int>();
        foreach (var info in mPrefabList)
            if (info != null && info.uiLoadType == loadType)
                mTypeLoadState[loadType] = mTypeLoadState.GetValueOrDefault(loadType) + 1;
        if (mTypeLoadState.Count == 0 || !mTypeLoadState.ContainsKey(loadType))
        {
            onTypeLoaded?.Invoke(loadType, param);
            return;
        }
        foreach (var info in mPrefabList.ToArray())
        {
            if (info == null || info.uiLoadType != loadType) continue;
            StartLoad(strResGroupName, info.uiPrefabName, info.uiFlagName, bSilence, desc, param, isAsyncLoad);
            if (Find(strResGroupName, info.uiPrefabName, info.uiFlagName)?.mLoadInfo == info) continue;
            EngineLog.Error($"[UISubPrefabBehavior.StartLoadByType] {loadType} piece '{info.uiPrefabName}' flag '{info.uiFlagName}' of group '{strResGroupName}' cannot be found; the type completes without it");
            CountIn(loadType, param);
        }
    }

    /// <summary>
    /// Takes a finished load: the piece is named, hidden, placed and reported, and counted for its type. A piece that
    /// failed or is no scene object is logged, can be asked for again, and still counts, so its type completes.
    /// </summary>
    public void OnResLoad(string strResGroup, string strPrefabName, string strFlagName, SceneObject? resObj)
    {
        var record = Find(strResGroup, strPrefabName, strFlagName);
        if (!resObj)
        {
            EngineLog.Error("SubPrefabLoad:OnResLoad Obj Load Is Null, ResGroup=" + strResGroup + " PrefabName=" + strPrefabName + " FlagName=" + strFlagName);
            if (record == null || record.mLoadState == LoadingState.LoadDel) return;
            record.mLoadState = LoadingState.UnLoad;
            record.mInstanceObjcet = null;
            CountIn(record);
            return;
        }
        if (record == null) return;
        var instance = resObj!;
        if (record.mLoadState == LoadingState.LoadDel)
        {
            UIResManager.Get().DestroyGameObjct(strResGroup, instance, false);
            return;
        }
        var info = record.mLoadInfo!;
        if (!string.IsNullOrEmpty(info.uiGameObjectName)) instance.Name = info.uiGameObjectName;
        instance.SetActive(false);
        record.mLoadState = LoadingState.Loaded;
        record.mInstanceObjcet = instance;
        AddChild(instance, info.uiParent);
        onSubLoad?.Invoke(strPrefabName, strFlagName, instance, info.uiLoadType, record.mbSilence, record.mDesc, record.mParam);
        CountIn(record);
    }

    void CountIn(SubLoadData record) => CountIn(record.mLoadInfo!.uiLoadType, record.mParam);

    void CountIn(LoadType type, object? param)
    {
        if (mTypeLoadState == null || !mTypeLoadState.TryGetValue(type, out var left)) return;
        mTypeLoadState[type] = --left;
        if (left == 0) onTypeLoaded?.Invoke(type, param);
    }

    /// <summary>Places the instance under the parent (the top of the scene for none) so that a stretched piece fills it exactly.</summary>
    public void AddChild(SceneObject objInstance, Transform? parent)
    {
        var t = objInstance.Transform;
        t.SetParent(parent ? parent : null, false);
        t.LocalScale = System.Numerics.Vector3.One;
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        if (t is not RectTransform rect) return;
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
    }

    /// <summary>The first configured piece of that name (with or without ".prefab") and flag, or null.</summary>
    public SubLoadInfo? GetSubLoadInfo(string strPrefabName, string strFlagName)
    {
        var name = TemplateName(strPrefabName);
        foreach (var info in mPrefabList)
            if (info != null && info.LoadName == name && info.uiFlagName == strFlagName) return info;
        return null;
    }

    static string TemplateName(string? name) => ResNames.WithDefaultExtension(name ?? "", ".prefab");

    /// <summary>Hides every loaded piece that still exists; the panel manager calls it before it shows the panel.</summary>
    public void CheckInit()
    {
        foreach (var record in mLoadList)
            if (record.IsLoaded) record.mInstanceObjcet!.SetActive(false);
    }

    /// <summary>Gives every piece back, destroyed; records loading or loaded become cleared, so late arrivals go back too.</summary>
    public void CheckClear(string strResGroupName)
    {
        foreach (var record in mLoadList)
        {
            if (record.mInstanceObjcet) UIResManager.Get().DestroyGameObjct(strResGroupName, record.mInstanceObjcet!, true);
            record.mLoadState = LoadingState.LoadDel;
            record.mInstanceObjcet = null;
        }
    }

    SubLoadData? Find(string group, string prefab, string flag)
    {
        foreach (var record in mLoadList)
            if (record.IsValueEqual(group, prefab, flag)) return record;
        return null;
    }
}
