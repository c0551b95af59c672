using Engine;
using ResGroupSystem;

namespace CvUIFrameWork;

/// <summary>
/// Loads what the panels show through the context "UIResManagerContext": one main group per panel group name for
/// templates, and one group per further kind and name for sprites, textures, materials, texts and clips.
/// </summary>
public sealed class UIResManager : Singletion<UIResManager>
{
    public const string STR_CONTEXT_NAME = "UIResManagerContext";

    public delegate void OnSubPrefabLoadCall(string prefabName, string flagName, SceneObject obj, bool bSilence, string desc, object? param);

    /// <summary>The kind of one control resource, for callers that keep what they asked for; the manager keeps none.</summary>
    public sealed class SingleResInfo
    {
        public eResLoadRequetType mResType;
    }

    ResContext? mResContext;
    readonly Dictionary<string, ResGroup> mResDic = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<eResLoadRequetType, ResGroup>> mSubResDic = new(StringComparer.Ordinal);

    /// <summary>Groups of an earlier context belong to it alone: a new context starts with none.</summary>
    public void CreateContext()
    {
        var context = ResContextManager.Get().CreateContext(STR_CONTEXT_NAME, true, 5f);
        if (context == mResContext) return;
        mResContext = context;
        mResDic.Clear();
        mSubResDic.Clear();
    }

    public void DestroyContext() => ResContextManager.Get().DestroyContext(STR_CONTEXT_NAME);

    /// <summary>A panel template, at the most urgent priority; other templates at high priority.</summary>
    public void LoadGameObjct(string groupName, eResLoadRequetType resType, string resName, ResUILoadedAction call, bool asyncLoad)
    {
        var group = MainGroup(groupName);
        if (group == null) return;
        var priority = resType == eResLoadRequetType._UI ? ResLoadQueue.PRIORITY_MONOPOLIZE : ResLoadQueue.PRIORITY_HIGH;
        group.AddGameObject(ResNames.WithDefaultExtension(resName, ".prefab"), call, asyncLoad, priority);
        group.StartLoad();
    }

    /// <summary>Templates go to the main group of the name, every other kind to that kind's group of the name.</summary>
    public void LoadRes<T>(string groupName, eResLoadRequetType resType, string resName, ResActionCallback? call, bool isAsyncLoad)
    {
        var group = resType is eResLoadRequetType._UI or eResLoadRequetType._GameObject ? MainGroup(groupName) : KindGroup(groupName, resType);
        if (group != null) LoadResImp<T>(group, resType, resName, call, isAsyncLoad);
    }

    /// <summary>Adds one item by kind with the kind's default extension, then starts the group, also when the kind is refused.</summary>
    public void LoadResImp<T>(ResGroup group, eResLoadRequetType resType, string resName, ResActionCallback? call, bool isAsyncLoad)
    {
        const int priority = ResLoadQueue.PRIORITY_NORMAL;
        switch (resType)
        {
            case eResLoadRequetType._UI:
            case eResLoadRequetType._GameObject:
                group.AddGameObject(ResNames.WithDefaultExtension(resName, ".prefab"), call, isAsyncLoad, priority);
                break;
            case eResLoadRequetType._Text:
                group.AddText(ResNames.WithDefaultExtension(resName, ".txt"), call, isAsyncLoad, priority);
                break;
            case eResLoadRequetType._Material:
                group.AddMaterial(ResNames.WithDefaultExtension(resName, ".mat"), call, isAsyncLoad, priority);
                break;
            case eResLoadRequetType._Sprite:
                group.AddSprite(ResNames.WithDefaultExtension(resName, ".png"), call, isAsyncLoad, priority);
                break;
            case eResLoadRequetType._Texture:
                group.AddTexture(ResNames.WithDefaultExtension(resName, ".png"), call, isAsyncLoad, priority);
                break;
            case eResLoadRequetType._AnimClip:
                group.AddAnimClip(ResNames.WithDefaultExtension(resName, ".anim"), call, isAsyncLoad, priority);
                break;
            default:
                EngineLog.Error("UIResManager:LoadGameObject: UnSupport Type, Type = " + resType);
                break;
        }
        group.StartLoad();
    }

    /// <summary>The name's main and kind groups are unloaded and forgotten; without removal they stay unloaded in the context.</summary>
    public void DestroyGroup(string groupName, bool bRemoveGroup)
    {
        if (mResDic.Remove(groupName, out var main)) mResContext?.UnloadResGroup(main.ResGroupId, bRemoveGroup);
        if (!mSubResDic.Remove(groupName, out var kinds)) return;
        foreach (var group in kinds.Values) mResContext?.UnloadResGroup(group.ResGroupId, bRemoveGroup);
    }

    /// <summary>Every kind group of the name, leaving its templates.</summary>
    public void DestroySubGroup(string groupName, bool bRemoveGroup)
    {
        foreach (var kind in Enum.GetValues<eResLoadRequetType>())
            if (kind is not (eResLoadRequetType._UI or eResLoadRequetType._GameObject)) DestroyResByType(groupName, kind, bRemoveGroup);
    }

    public void DestroyResByType(string groupName, eResLoadRequetType type, bool bRemoveGroup)
    {
        if (mSubResDic.TryGetValue(groupName, out var kinds) && kinds.Remove(type, out var group))
            mResContext?.UnloadResGroup(group.ResGroupId, bRemoveGroup);
    }

    public void DestroyGameObjct(string groupName, SceneObject objInstance, bool bForceDestroy) =>
        mResDic.GetValueOrDefault(groupName)?.UnloadGameObject(objInstance, bForceDestroy);

    public bool IsMyRes(string groupName, SceneObject obj) => mResDic.TryGetValue(groupName, out var group) && group.IsMyRes(obj);

    /// <summary>
    /// Loads a sub-template into the panel's main group. Each behaviour reports to the callback it was given last,
    /// so panels loading at the same time each hear their own.
    /// </summary>
    public void AddSubPrefab(UISubPrefabBehavior? LoadBhv, string strGroupName, string strPrefabName, string strFlagName, OnSubPrefabLoadCall? loadCall, bool bSlience, string desc, object? param, bool isAsyncLoad)
    {
        if (LoadBhv == null) return;
        LoadBhv.onSubLoad = OnSubPrefabLoad(loadCall);
        LoadBhv.StartLoad(strGroupName, strPrefabName, strFlagName, bSlience, desc, param, isAsyncLoad);
    }

    /// <summary>The behaviour's per-template report, passed on without its load phase.</summary>
    static UISubPrefabBehavior.SubPrefabLoadDelegate OnSubPrefabLoad(OnSubPrefabLoadCall? loadCall) =>
        (prefabName, flagName, obj, _, bSilence, desc, param) => loadCall?.Invoke(prefabName, flagName, obj, bSilence, desc, param);

    /// <summary>
    /// Loads the behaviour's sub-templates of one phase; the call hears (phase, param) once all are in. Per-template
    /// reports stop, and each call adds its listener, also one given before.
    /// </summary>
    public void StartLoadByType(UISubPrefabBehavior? LoadBhv, string strResGroupName, UISubPrefabBehavior.LoadType loadType, UISubPrefabBehavior.OnTypeLoadEvent? call, bool bSilence, object? param, bool isAsyncLoad)
    {
        if (LoadBhv == null) return;
        LoadBhv.onSubLoad = null;
        if (call != null) LoadBhv.onTypeLoaded += call;
        LoadBhv.StartLoadByType(strResGroupName, loadType, bSilence, "start_load", param, isAsyncLoad);
    }

    ResGroup? MainGroup(string groupName)
    {
        if (mResDic.TryGetValue(groupName, out var group)) return group;
        group = NewGroup();
        if (group != null) mResDic[groupName] = group;
        return group;
    }

    ResGroup? KindGroup(string groupName, eResLoadRequetType resType)
    {
        if (!mSubResDic.TryGetValue(groupName, out var kinds)) mSubResDic[groupName] = kinds = new Dictionary<eResLoadRequetType, ResGroup>();
        if (kinds.TryGetValue(resType, out var group)) return group;
        group = NewGroup();
        if (group != null) kinds[resType] = group;
        return group;
    }

    /// <summary>Panel groups pool their instances and load on the facade's high queue.</summary>
    ResGroup? NewGroup()
    {
        if (mResContext) return mResContext!.CreateResGroup(true, ResModuleInterface.QueueHigh);
        EngineLog.Error("UIResManager:LoadRes: CreateGroup Error.");
        return null;
    }
}
