using System.Numerics;
using Engine;
using ResGroupSystem;

namespace MarchSystem;

/// <summary>
/// Makes, pools and releases the march views: army views and route line views. With the budget on, it keeps the
/// soldier models in the scene within <see cref="GameQuality.BigMapMarchModelMaxNum"/>: once a second of unscaled time
/// (or at the next frame after a new army view) it loads the most important army views that fit and releases the rest.
/// </summary>
public sealed class MarchRenderSystem
{
    const float mUpdateInterval = 1.0f;

    ResContext? mResContext;
    readonly ObjectPool<MarchArmyObject> mArmyObjectPool = new(null, null);
    readonly ObjectPool<MarchLineObject> mLineObjectPool = new(null, null);
    readonly List<MarchRenderObject>? mRenderControlList;
    readonly bool mEnableRenderPressureAdjust;
    float _updateTimeControl;

    public MarchRenderSystem(bool enableRenderPressureAdjust)
    {
        mEnableRenderPressureAdjust = enableRenderPressureAdjust;
        if (enableRenderPressureAdjust) mRenderControlList = new List<MarchRenderObject>();
    }

    public void SetResContext(ResContext? context) => mResContext = context;

    public ResContext? GetResContext() => mResContext;

    /// <summary>Soldier models the budgeted army views have built now.</summary>
    public int BudgetedModelCount()
    {
        var sum = 0;
        if (mRenderControlList != null)
            foreach (var view in mRenderControlList) sum += view.CurrentRenderModelCount;
        return sum;
    }

    /// <summary>An army view ready to load: the budget check loads it, or its owner force-loads it.</summary>
    public MarchArmyObject CreateMarchArmyObject(Transform? parent, Vector3 initPos, bool enableClick, Action<MarchRenderObject>? loadedCallback)
    {
        var view = mArmyObjectPool.countInactive > 0 ? mArmyObjectPool.Get()! : new MarchArmyObject(this);
        view.Init(parent, initPos, enableClick, loadedCallback);
        if (mRenderControlList != null)
        {
            mRenderControlList.Add(view);
            _updateTimeControl += mUpdateInterval;
        }
        return view;
    }

    /// <summary>A line view that starts loading at once; lines are never budgeted.</summary>
    public MarchLineObject CreateMarchLineObject(Transform? parent, bool enableClick, string resNameWithExt, WayLineInfo? way, Action<MarchRenderObject>? loadedCallback)
    {
        var view = mLineObjectPool.countInactive > 0 ? mLineObjectPool.Get()! : new MarchLineObject(this);
        view.Init(parent, resNameWithExt, way, enableClick, loadedCallback);
        view.LoadRes();
        return view;
    }

    /// <summary>Loads at once and takes the view out of the budget, which then never releases it.</summary>
    public void ForceLoad(MarchRenderObject obj)
    {
        obj.LoadRes();
        mRenderControlList?.Remove(obj);
    }

    public void Release(MarchArmyObject army, bool isDestroy)
    {
        ReleaseView(army, isDestroy);
        mRenderControlList?.Remove(army);
        mArmyObjectPool.Release(army);
    }

    public void Release(MarchLineObject line, bool isDestroy)
    {
        ReleaseView(line, isDestroy);
        mLineObjectPool.Release(line);
    }

    static void ReleaseView(MarchRenderObject view, bool isDestroy)
    {
        if (isDestroy) view.Destroy();
        else
        {
            view.Release();
            view.SetActive(false);
        }
    }

    /// <summary>Destroys the spare views; views in use are left as they are.</summary>
    public void Clear()
    {
        mArmyObjectPool.Clear(view => view.Destroy());
        mLineObjectPool.Clear(view => view.Destroy());
        mRenderControlList?.Clear();
    }

    public void Update()
    {
        _updateTimeControl += Time.UnscaledDeltaTime;
        if (_updateTimeControl < mUpdateInterval) return;
        _updateTimeControl = 0;
        if (mEnableRenderPressureAdjust) RenderPressureAdjust();
    }

    /// <summary>The budget is filled strictly in priority order: every view after the first that does not fit waits, however small.</summary>
    void RenderPressureAdjust()
    {
        var list = mRenderControlList!;
        var max = GameQuality.BigMapMarchModelMaxNum;
        var sum = 0L;
        foreach (var view in list)
        {
            sum += view.TotalModelCount;
            if (sum > max) break;
        }
        if (sum > max) CommonUtil.InsertionSort(list, SortObjectByRenderProperity);
        var total = 0L;
        foreach (var view in list)
        {
            total += view.TotalModelCount;
            if (total > max)
            {
                if (view.IsResLoaded()) view.Release();
            }
            else if (view.IsResInitedButNotLoaded()) view.LoadRes();
        }
    }

    public static int SortObjectByRenderProperity(MarchRenderObject a, MarchRenderObject b) => a.RenderPriority.CompareTo(b.RenderPriority);
}
