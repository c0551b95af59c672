using Engine;
using ResGroupSystem;

namespace MarchSystem;

/// <summary>
/// Base of the pooled march views: a root scene object, one resource group for the view's content, the click tag and
/// a small load state machine. A release gives the content back and keeps the root, ready to load again; a destroy
/// drops everything, so a pooled view made again starts from nothing.
/// </summary>
public abstract class MarchRenderObject
{
    public enum ResLoadState
    {
        None = 0,
        Init = 1,
        Loading = 2,
        Loaded = 3,
    }

    /// <summary>A view starts behind every view whose priority was set.</summary>
    public const int LowestRenderPriority = int.MaxValue;

    protected SceneObject? mainObject;
    protected string objectType = "";
    protected readonly MarchRenderSystem marchRenderSystem;
    protected ResGroup? mResGroup;
    protected int mCustomObjectType = -1;
    protected uint mCustomId;
    protected Transform? mParent;
    protected bool mEnableClick;
    protected Action<MarchRenderObject>? mLoadedCallback;
    protected int mRenderPriority = LowestRenderPriority;
    protected int mCurrentRenderModelCount;
    protected int mTotalModelCount;
    protected ResLoadState resState = ResLoadState.None;

    protected MarchRenderObject(MarchRenderSystem renderSystem) => marchRenderSystem = renderSystem;

    public int RenderPriority
    {
        get => mRenderPriority;
        set => mRenderPriority = value;
    }

    public int CurrentRenderModelCount => mCurrentRenderModelCount;

    public int TotalModelCount => mTotalModelCount;

    public ResLoadState State => resState;

    public SceneObject? MainObject => mainObject;

    protected virtual void OnLoadRes() { }

    protected virtual void OnResLoaded() { }

    protected virtual void OnRelease() { }

    protected virtual void OnDestroy() { }

    public void LoadRes()
    {
        if (resState != ResLoadState.Init)
        {
            EngineLog.Error("[MarchRenderObject.LoadRes] Invalid State! resState=" + resState);
            return;
        }
        resState = ResLoadState.Loading;
        OnLoadRes();
    }

    /// <summary>A completion outside loading (the view was released meanwhile) is dropped, so a late load never brings a view back.</summary>
    public void ResLoaded(int groupId)
    {
        if (resState != ResLoadState.Loading) return;
        resState = ResLoadState.Loaded;
        OnResLoaded();
        mLoadedCallback?.Invoke(this);
    }

    public void Release()
    {
        OnRelease();
        if (mResGroup != null)
        {
            mResGroup.Unload(false);
            mResGroup.ClearResInfo();
        }
        resState = ResLoadState.Init;
    }

    public void Destroy()
    {
        OnDestroy();
        mLoadedCallback = null;
        resState = ResLoadState.None;
        mCustomObjectType = -1;
        mCustomId = 0;
        mParent = null;
        if (mResGroup != null)
        {
            mResGroup.Unload(true);
            mResGroup = null;
        }
        if (mainObject) EngineObject.Destroy(mainObject!);
        mainObject = null;
    }

    /// <summary>The view's group in its system's context, made on first use; null (with an error line) when the system has no context.</summary>
    public ResGroup? GetResGroup()
    {
        if (mResGroup != null) return mResGroup;
        var context = marchRenderSystem.GetResContext();
        if (context == null)
        {
            EngineLog.Error($"[MarchRenderObject.GetResGroup] the march render system has no resource context! view={objectType}_{mCustomId}");
            return null;
        }
        mResGroup = context.CreateResGroup(true, ResModuleInterface.QueueNormal);
        mResGroup.AddLoadedCallback(ResLoaded, false);
        return mResGroup;
    }

    public void SetCustomData(int objType, uint dataId)
    {
        mCustomObjectType = objType;
        mCustomId = dataId;
        if (mainObject && mEnableClick) BindCustomData();
    }

    public void BindCustomData()
    {
        if (!mainObject) return;
        var bind = mainObject!.GetComponent<MapObjectBindData>() ?? mainObject.AddComponent<MapObjectBindData>();
        bind.Enabled = true;
        bind.objectType = mCustomObjectType;
        bind.id = mCustomId;
        mainObject.Name = RootName();
    }

    protected string RootName() => objectType + "_" + mCustomId;

    /// <summary>A fresh root for the view, at the origin of its parent.</summary>
    protected SceneObject MakeRoot()
    {
        mainObject = new SceneObject(RootName());
        return mainObject;
    }

    public void SetActive(bool vis)
    {
        if (mainObject) mainObject!.SetActive(vis);
    }

    public bool IsValid() => mainObject;

    public bool IsResLoaded() => resState == ResLoadState.Loaded;

    public bool IsResInitedButNotLoaded() => resState == ResLoadState.Init;
}
