using Engine;
using ResGroupSystem;

/// <summary>
/// Hands out the map's name plates. Entering the map loads every plate template of the table's plate rows and the
/// plate sprites into one group; plates are made from it on demand, kept per plate index when hidden and reused.
/// </summary>
public sealed class BigMapUIManager
{
    public const string UIRootName = "_BigMapUIRoot";

    static BigMapUIManager? s_inst;

    ResGroup? mResGroup;
    readonly Dictionary<int, Stack<BigMapUIControl>> mFreeControls = new();
    bool isResGroupLoaded;
    Transform? mUIRoot;

    public BigMapUIManager()
    {
        if (s_inst != null)
        {
            EngineLog.Error("BigMapUIManager Has More Than One Instance!");
            return;
        }
        s_inst = this;
    }

    public static BigMapUIManager? Get() => s_inst;

    /// <summary>The next manager made is the recorded one, for a fresh map system.</summary>
    internal static void ResetInstance() => s_inst = null;

    /// <summary>Whether the plate group has reported loaded; plates are handed out only then.</summary>
    internal bool IsResGroupLoaded
    {
        get => isResGroupLoaded;
        set => isResGroupLoaded = value;
    }

    /// <summary>The plate group of this visit: the templates and the sprites asked for.</summary>
    internal ResGroup? Group => mResGroup;

    /// <summary>The plates' root: the one found before, else the scene's object of that name, else a new one.</summary>
    public Transform BigMapUIRoot
    {
        get
        {
            if (mUIRoot) return mUIRoot!;
            mUIRoot = (SceneObject.FindByName(UIRootName) ?? new SceneObject(UIRootName)).Transform;
            return mUIRoot;
        }
    }

    public void OnEnter()
    {
        var context = BigMapSystem.Get().GetResContext();
        if (context == null)
        {
            EngineLog.Error("[BigMapUIManager.OnEnter] the world map has no resource context!");
            return;
        }
        mResGroup = context.CreateResGroup(true, ResModuleInterface.QueueNormal);
        foreach (var row in TableDataCache.GetUIControlInfos())
            mResGroup.AddGameObject(row.resName, null, false, ResLoadQueue.PRIORITY_NORMAL);
        isResGroupLoaded = false;
        mResGroup.AddLoadedCallback(OnResGroupLoaded, false);
        mResGroup.StartLoad();
    }

    public void OnExit() => Unload();

    public void OnDestroy() => Unload();

    void Unload()
    {
        mResGroup?.Unload(true);
        mResGroup = null;
        mFreeControls.Clear();
        isResGroupLoaded = false;
    }

    public void OnResGroupLoaded(int resGroupId) => isResGroupLoaded = true;

    /// <summary>A spare plate of the index, else a new one; null before the plates have loaded or when the row cannot make one.</summary>
    public BigMapUIControl? GetUIContorl(int uiIndex)
    {
        if (!isResGroupLoaded || mResGroup == null) return null;
        if (mFreeControls.TryGetValue(uiIndex, out var spares) && spares.TryPop(out var spare)) return spare;
        if (uiIndex < 0 || uiIndex >= TableDataCache.GetUIControlInfos().Count)
        {
            EngineLog.Error("[BigMapUIControl.GetUIContorl] GetUIControlInfo return null! uiType=" + uiIndex);
            return null;
        }
        var row = TableDataCache.GetUIControlInfos()[uiIndex];
        if (mResGroup.GetResByResName(row.resName) is not SceneObject instance)
        {
            EngineLog.Error("[BigMapUIControl.GetUIContorl] GetResByResName return null! uiInfo.resName=" + row.resName);
            return null;
        }
        instance.Transform.SetParent(BigMapUIRoot, true);
        switch ((eBigMapUIType)row.uiControlType)
        {
            case eBigMapUIType.eBuildingNameUI: return new BuildingNameUI(instance, row);
            case eBigMapUIType.eNPCNameUI: return new NPCNameUI(instance, row);
            case eBigMapUIType.eMarchArmyHeadUI: return new MarchArmyHeadUI(instance, row);
            case eBigMapUIType.eAllianceCityUI: return new AllianceCityUI(instance, row);
            default:
                EngineLog.Error("[BigMapUIControl.GetUIControl] UnSupport ui type!uiType=" + row.uiControlType);
                // Back to the group's pool: the next request of this index takes it again instead of making another.
                mResGroup.UnloadGameObject(instance, false);
                return null;
        }
    }

    /// <summary>Keeps the plate, hidden under the root, for the next request of its index.</summary>
    public void ReleaseUIControl(BigMapUIControl? uiControl)
    {
        if (uiControl == null) return;
        var res = uiControl.GetRes();
        if (res == null)
        {
            EngineLog.Error("[BigMapUIManager.ReleaseUIControl] uiControl's res is null!");
            return;
        }
        if (!mFreeControls.TryGetValue(uiControl.UIIndex, out var spares)) mFreeControls[uiControl.UIIndex] = spares = new Stack<BigMapUIControl>();
        res.SetActive(false);
        res.Transform.SetParent(BigMapUIRoot, true);
        spares.Push(uiControl);
    }

    /// <summary>
    /// A sprite of the plate group: at once when it is loaded, else once it has loaded. Sprites stay in the group
    /// until the map is left.
    /// </summary>
    public void LoadSprite(string spriteName, Action<EngineObject, string> callback)
    {
        if (mResGroup == null) return;
        var index = mResGroup.ExistAndLoaded(spriteName);
        if (index >= 0)
        {
            if (mResGroup.GetResByIndex(index) is { } sprite) callback(sprite, spriteName);
            return;
        }
        mResGroup.AddSprite(spriteName, new ResActionCallback(callback), true, ResLoadQueue.PRIORITY_NORMAL);
        mResGroup.StartLoad();
    }
}
