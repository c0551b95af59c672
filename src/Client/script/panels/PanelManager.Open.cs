using System.Globalization;
using CvUIFrameWork;
using Engine;
using Lua;
using ResGroupSystem;

namespace ScriptFramework;

public sealed partial class PanelManager
{
    const int MutexGroupCount = 32;

    /// <summary>
    /// Opens the panel <paramref name="strName"/> from the template <paramref name="resName"/> (".prefab" when it has no
    /// extension); it shows once the template has loaded, with <paramref name="param"/> as the arguments of its "OnShow".
    /// <paramref name="strMutex"/> is "own|closes|closes...", group numbers 0 to 31, "" for none.
    /// </summary>
    [ScriptVisible]
    public void CreatePanel(string strName, string resName, string strMutex, int diedDelTime, UIlogicLayer logicLayer, int isFullScreen,
        string bgName, UIHideMode hideMode, int isAutoAdapt, bool isAsyncLoad, params object?[] param) =>
        StartCreatePanel(strName, resName, strMutex, diedDelTime, logicLayer, isFullScreen, bgName, hideMode, isAutoAdapt, isAsyncLoad, param);

    void StartCreatePanel(string strName, string resName, string? strMutex, int diedDelTime, UIlogicLayer logicLayer, int isFullScreen,
        string? bgName, UIHideMode hideMode, int isAutoAdapt, bool isAsyncLoad, object?[]? param)
    {
        if (string.IsNullOrEmpty(strName))
        {
            EngineLog.Error("[PanelManager.CreatePanel] no panel name!");
            return;
        }
        var item = GetUIItem(strName);
        if (item is { state: UIItemState.eLoading }) return;
        if (item != null && !mRecycleList.Contains(strName)) RemoveUI(strName);
        mRecycleList.Remove(strName);

        resName = resName.EndsWith(".prefab", StringComparison.Ordinal) ? resName : resName + ".prefab";
        if (item != null)
        {
            item.DestroyTime = diedDelTime;
            item.StartDelTime = float.MaxValue;
            item.state = UIItemState.eLoadOk;
            UpdateUIItem(item, diedDelTime, logicLayer, param, bgName, hideMode, isFullScreen, isAutoAdapt);
        }
        else
        {
            item = AllocUIItem(strName, resName, hideMode, isFullScreen);
            UpdateUIItem(item, diedDelTime, logicLayer, param, bgName, hideMode, isFullScreen, isAutoAdapt);
            mUIDic[strName] = item;
        }

        item.DestroyTime = diedDelTime;
        item.IsAsyncLoad = isAsyncLoad;
        DoUIMutex(item, strMutex);
        if (!item.obj)
        {
            EngineLog.Log("UI Obj Is Null, ReLoad Again. ");
            LoadUI(item);
        }
        else ReShowItem(item);
    }

    static UIItem AllocUIItem(string name, string resName, UIHideMode hideMode, int isFullScreen) => new()
    {
        key = name,
        resName = resName,
        HideMode = hideMode,
        IsFullScreen = isFullScreen > 0,
    };

    void UpdateUIItem(UIItem item, int diedDelTime, UIlogicLayer logicLayer, object?[]? param, string? bgName, UIHideMode hideMode,
        int isFullScreen, int isAutoAdapt)
    {
        item.DestroyTime = diedDelTime;
        item.LogicLayer = logicLayer;
        item.uiShowParams = param;
        item.BgName = bgName ?? "";
        item.HideMode = hideMode;
        item.IsFullScreen = isFullScreen > 0;
        item.IsAutoAdapt = isAutoAdapt > 0;
        // An empty name keeps the background found before.
        if (item.BgName.Length > 0) item.BgObj = mUIRoot ? mUIRoot!.GetBg(item.BgName) : null;
    }

    /// <summary>
    /// The first number is the panel's own group; every further one names a group whose panels close. A number outside
    /// 0 to 31, or a part that is no number, is refused with an error line and the others still count.
    /// </summary>
    void DoUIMutex(UIItem item, string? strMutex)
    {
        if (string.IsNullOrEmpty(strMutex)) return;
        var parts = strMutex.Split('|');
        if (MutexGroup(item, parts[0]) is { } own) item.mutex = own;
        if (parts.Length < 2) return;
        mMutexCalc = 0;
        for (var i = 1; i < parts.Length; i++)
            if (MutexGroup(item, parts[i]) is { } group) mMutexCalc |= 1u << group;
        var closing = new List<string>();
        foreach (var (name, other) in mUIDic)
            if (other != item && (mMutexCalc & (1u << other.mutex)) != 0) closing.Add(name);
        foreach (var name in closing) RemoveUI(name);
    }

    static int? MutexGroup(UIItem item, string part)
    {
        if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var group) && group is >= 0 and < MutexGroupCount) return group;
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[PanelManager.DoUIMutex] panel {0}: mutex group \"{1}\" is not a number from 0 to 31, ignored", item.key, part));
        return null;
    }

    void LoadUI(UIItem item)
    {
        mPanelStartLoadEvent.Invoke(item.key);
        item.state = UIItemState.eLoading;
        UIResManager.Get().LoadGameObjct(GetGroupName(item.key), eResLoadRequetType._UI, item.resName,
            new ResUILoadedAction(item.key, item.uiShowParams, OnUILoad, name => OnUILoad(null, name, null)), item.IsAsyncLoad);
    }

    /// <summary>The template's instance arrived (inactive), or, with none, its load failed.</summary>
    void OnUILoad(SceneObject? obj, string name, object?[]? showParams)
    {
        var item = GetUIItem(name);
        if (!obj)
        {
            EngineLog.Error("[OnUILoaded] Null Prefab:" + name);
            // Nothing is placed, and the panel can be asked for again: a record without an object is dropped with its group.
            if (item != null && !item.obj) ForgetUnloaded(item);
            return;
        }
        mPanelEndLoadEvent.Invoke(name, obj!);
        var group = GetGroupName(name);
        if (item == null)
        {
            UIResManager.Get().DestroyGameObjct(group, obj!, true);
            EngineLog.Error("[OnUILoaded] GetUIItem return null! uiName=" + name);
            return;
        }
        if (item.state == UIItemState.eLoadingDel || item.obj)
        {
            // Closed while loading, or a second load of a panel already placed: one instance only.
            UIResManager.Get().DestroyGameObjct(group, obj!, true);
            return;
        }

        item.obj = obj;
        obj!.Name = name;
        PlaceUnder(obj, GetGUITransRoot(item.LogicLayer));
        mPanelStartInitEvent.Invoke(name, obj);
        if (obj.GetComponent<UISubPrefabBehavior>() is { } loader) LoadBeforeShow(loader, item, obj);
        else OnPanelPlaced(item);
    }

    /// <summary>The pieces the template loads before its first show come first; the panel goes on when they are all in.</summary>
    void LoadBeforeShow(UISubPrefabBehavior loader, UIItem item, SceneObject obj)
    {
        UISubPrefabBehavior.OnTypeLoadEvent? ready = null;
        ready = (type, _) =>
        {
            if (type != UISubPrefabBehavior.LoadType.BeforOnShowLoadAdd) return;
            loader.onTypeLoaded -= ready;
            OnSubPrefabLoad(item.key, obj);
        };
        UIResManager.Get().StartLoadByType(loader, GetGroupName(item.key), UISubPrefabBehavior.LoadType.BeforOnShowLoadAdd, ready, false, item.key, item.IsAsyncLoad);
    }

    /// <summary>
    /// Every piece of the panel is in. A panel closed meanwhile is destroyed and stays closed; one destroyed meanwhile
    /// is forgotten here.
    /// </summary>
    void OnSubPrefabLoad(string name, SceneObject obj)
    {
        var item = GetUIItem(name);
        if (item == null)
        {
            EngineLog.Error("[OnUILoaded] GetUIItem return null! uiName=" + name);
            return;
        }
        if (!ReferenceEquals(item.obj, obj) || !obj) return;
        if (item.state == UIItemState.eLoadingDel)
        {
            item.obj = null;
            UIResManager.Get().DestroyGameObjct(GetGroupName(name), obj, true);
            return;
        }
        OnPanelPlaced(item);
    }

    void ForgetUnloaded(UIItem item)
    {
        mUIDic.Remove(item.key);
        mRecycleList.Remove(item.key);
        mShowArray.Remove(item.key);
        UIResManager.Get().DestroyGroup(GetGroupName(item.key), true);
    }

    /// <summary>The placed panel gets its script component and its first show.</summary>
    void OnPanelPlaced(UIItem item)
    {
        var obj = item.obj!;
        mPanelStartInitEvent.Invoke(item.key, obj);
        var behaviour = obj.GetComponent<LuaBehaviour>() ?? obj.AddComponent<LuaBehaviour>();
        behaviour.resName = item.key;
        ActiveUIObj(item, false);
        if (item.IsFullScreen && TryGetMainCamera() != null) EnableMainCamear(false);
        CheckFullScreen(item);
        mPanelEndInitEvent.Invoke(item.key, obj);
        mPanelStartOnShowEvent.Invoke(item.key, obj);
        ShowPanel(item, behaviour);
        item.uiShowParams = null;
        mPanelEndOnShowEvent.Invoke(item.key, obj);
        item.state = UIItemState.eLoadOk;
    }

    /// <summary>A cached or shown panel comes back without a load; no life-cycle event is raised.</summary>
    void ReShowItem(UIItem item)
    {
        if (!item.obj)
        {
            EngineLog.Warning("UI Obj Is Null, But No Need ReLoad, Maybe Error. ");
            return;
        }
        ActiveUIObj(item, false);
        if (item.IsFullScreen && TryGetMainCamera() != null) EnableMainCamear(false);
        CheckFullScreen(item);
        if (item.obj!.GetComponent<LuaBehaviour>() is { } behaviour) ShowPanel(item, behaviour);
    }

    void ShowPanel(UIItem item, LuaBehaviour behaviour)
    {
        BeforOnShow(item.obj);
        behaviour.OnShow(item.uiShowParams);
        AfterOnShow(item.key, item.obj);
        if (!mShowArray.Contains(item.key)) mShowArray.Add(item.key);
    }

    /// <summary>The loaded pieces start hidden at every show.</summary>
    static void BeforOnShow(SceneObject? obj)
    {
        if (obj && obj!.GetComponent<UISubPrefabBehavior>() is { } loader) loader.CheckInit();
    }

    static void AfterOnShow(string name, SceneObject? obj)
    {
        if (Core.Instance.GlobalBehaviourMgr is { } global && global) global.OnPanelOnShowOverEvent(name, obj);
    }

    static void AfterOnHide(string name, SceneObject? obj)
    {
        if (Core.Instance.GlobalBehaviourMgr is { } global && global) global.OnPanelOnHideOverEvent(name, obj);
    }
}
