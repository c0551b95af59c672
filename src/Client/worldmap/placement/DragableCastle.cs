using System.Numerics;
using Engine;
using GameFramework;
using Lua;
using ResGroupSystem;

/// <summary>
/// The castle avatar: a platform square under the castle's model, an optional range outline and an optional preview
/// of the territory it would claim. Its templates come through one pooled resource group; green or red on the
/// platform and outline says whether the castle may stand where it is, by the ground and by the scripts' verdict.
/// </summary>
public sealed class DragableCastle : ISceneDragableObject
{
    public const string mPlatformResName = "DragablePlatform22.prefab";
    public const string mRangeResName = "RangeRectLine.prefab";
    public static readonly Color ValidColor = new(0f, 1f, 0f, 1f);
    public static readonly Color InvalidColor = new(1f, 0f, 0f, 1f);

    readonly string mName;
    TableDataCache.ModelInfo? mModelInfo;
    readonly Vector3 mWorldPos;
    Transform? mParent;
    SceneObject? mRoot, mPlatform, mModel, mRange;
    Material? mPlatformMat;
    bool mIsBlocked;
    bool mIsPosValidByLogic = true;
    bool mIsValid = true;
    int mValidGridPosX = -1, mValidGridPosZ = -1;
    int mInitGridPosX = -1, mInitGridPosZ = -1;
    readonly bool mInitBlocked;
    readonly float mModelOffsetX, mModelOffsetZ;
    readonly int mGridWidth, mGridHeight;
    readonly int mRangeLineSize;
    LuaFunction? mStateCallback;
    BuildRangeEffect? mBuildRangeEffect;
    ResGroup? mResGroup;
    int mPlatformResIndex = -1, mModelResIndex = -1, mRangeResIndex = -1;
    bool mIsCreateOk;

    public DragableCastle(string name, TableDataCache.ModelInfo modelInfo, Vector3 worldPos, bool initBlocked, float modelOffsetX, float modelOffsetZ,
        int gridWidth, int gridHeight, int rangeLineSize)
    {
        mName = name ?? "";
        mModelInfo = modelInfo;
        mWorldPos = worldPos;
        mIsBlocked = mInitBlocked = initBlocked;
        mModelOffsetX = modelOffsetX;
        mModelOffsetZ = modelOffsetZ;
        mGridWidth = gridWidth;
        mGridHeight = gridHeight;
        mRangeLineSize = rangeLineSize;
    }

    int GridSize => mModelInfo?.gridSize ?? 0;

    internal bool IsCreateOk => mIsCreateOk;

    /// <summary>The depth in cells the caller gave; kept for the scripts' tools, nothing here reads it.</summary>
    public int GridHeight => mGridHeight;

    internal bool IsValid => mIsValid;

    internal SceneObject? Root => mRoot;

    internal SceneObject? Platform => mPlatform;

    internal SceneObject? RangeLine => mRange;

    internal BuildRangeEffect? RangeEffect => mBuildRangeEffect;

    public string GetName() => mName;

    public SceneObject? GetMainObject() => mModel;

    public bool Equal(SceneObject hitGo) => mModel != null && mModel == hitGo;

    /// <summary>The root's place for a footprint whose lowest cell is (x, z).</summary>
    public Vector3 GridPosToTransformPos(int x, int z) => new(x + GridSize * 0.5f, mWorldPos.Y, z + GridSize * 0.5f);

    public void GetGridPos(out int x, out int z)
    {
        if (mModel == null)
        {
            (x, z) = (-1, -1);
            return;
        }
        var p = mModel.Transform.Position;
        x = (int)MathF.Floor(p.X + 0.25f);
        z = (int)MathF.Floor(p.Z + 0.25f);
    }

    /// <summary>The square the castle claims: as wide as the platform or the footprint, whichever is wider, centred on the footprint.</summary>
    public void GetRange(out int startx, out int startz, out int rangeSize)
    {
        var g = GridSize;
        rangeSize = Math.Max(mGridWidth, g);
        GetGridPos(out var x, out var z);
        var d = (int)MathF.Floor((rangeSize - g) * 0.5f + 0.01f);
        startx = x - d;
        startz = z - d;
    }

    public void SetDraggingPosition(Vector3 pos)
    {
        if (mRoot != null) mRoot.Transform.Position = pos;
    }

    public void SetValidGridPos(int x, int z)
    {
        (mValidGridPosX, mValidGridPosZ) = (x, z);
        if (mRoot != null) mRoot.Transform.Position = GridPosToTransformPos(x, z);
        SetPosBlockState(false);
    }

    public void RevertToValidGridPos()
    {
        if (mValidGridPosX != -1 && mValidGridPosZ != -1)
        {
            if (mRoot != null) mRoot.Transform.Position = GridPosToTransformPos(mValidGridPosX, mValidGridPosZ);
            SetPosBlockState(false);
            return;
        }
        if (mRoot != null) mRoot.Transform.Position = GridPosToTransformPos(mInitGridPosX, mInitGridPosZ);
        SetPosBlockState(mInitBlocked);
    }

    /// <summary>The root's world position; offered to scripts' tools, zero without a root.</summary>
    public Vector3 GetPosition() => mRoot?.Transform.Position ?? Vector3.Zero;

    public void SetPosBlockState(bool isBlocked)
    {
        mIsBlocked = isBlocked;
        OnGridStateChanged(mIsPosValidByLogic && !isBlocked);
    }

    public void SetPosLogicState(bool isValid)
    {
        mIsPosValidByLogic = isValid;
        OnGridStateChanged(isValid && !mIsBlocked);
    }

    void OnGridStateChanged(bool isValid)
    {
        if (isValid == mIsValid || mPlatformMat == null) return;
        ShowState(isValid);
    }

    void ShowState(bool isValid)
    {
        var color = isValid ? ValidColor : InvalidColor;
        mPlatformMat?.SetColor(Material.ColorProperty, color);
        SetRangeLineColor(color);
        mIsValid = isValid;
    }

    public void SetRangeLineColor(Color clr)
    {
        if (mRange?.GetComponentInChildren<LineRenderer>(true) is not { } line) return;
        line.StartColor = clr;
        line.EndColor = clr;
    }

    public void AddEventListener(LuaFunction? func) => ScriptHandles.Replace(ref mStateCallback, func);

    /// <summary>Tells the state function whether the range is blocked and the cell the castle stands on.</summary>
    public void NotifyListener()
    {
        if (mStateCallback == null) return;
        GetGridPos(out var x, out var z);
        mStateCallback.Call(mIsBlocked, x, z);
    }

    /// <summary>Starts loading the platform, the model and the outline into a group of their own; false outside the map.</summary>
    public bool Create(Transform parent)
    {
        mParent = parent;
        mIsCreateOk = false;
        if (mResGroup != null) EngineLog.Error("[DragableCastle.Create] ResGroup Is Exist!");
        var context = BigMapSystem.Get().GetResContext();
        if (context == null)
        {
            EngineLog.Error("[DragableCastle.Create] the world map has no resource context! name=" + mName);
            return false;
        }
        mResGroup = context.CreateResGroup(true, ResModuleInterface.QueueNormal);
        mPlatformResIndex = mResGroup.AddGameObject(mPlatformResName, null, false, ResLoadQueue.PRIORITY_NORMAL);
        mModelResIndex = mResGroup.AddGameObject(mModelInfo?.resName ?? "", null, false, ResLoadQueue.PRIORITY_NORMAL);
        mRangeResIndex = mRangeLineSize > 0 ? mResGroup.AddGameObject(mRangeResName, null, false, ResLoadQueue.PRIORITY_NORMAL) : -1;
        mResGroup.AddLoadedCallback(OnResGroupLoaded, true);
        mResGroup.StartLoad();
        return true;
    }

    public void OnResGroupLoaded(int groupId)
    {
        if (mResGroup == null || mIsCreateOk) return;
        var g = GridSize;
        mRoot = new SceneObject(mName);
        mRoot.Transform.SetParent(mParent, false);
        BigMapBlockManager.GetGirdPosByWorldPos(mWorldPos, out var x, out var z);
        mRoot.Transform.Position = GridPosToTransformPos(x, z);

        mPlatform = mResGroup.GetResByIndex(mPlatformResIndex) as SceneObject;
        if (mPlatform == null)
        {
            EngineLog.Error("[DragableCastle.OnResGroupLoaded] mPlatform is null!");
            return;
        }
        mPlatform.Name = mName;
        mPlatform.Transform.SetParent(mRoot.Transform, false);
        mPlatform.SetActive(true);
        mPlatform.Transform.Position = mRoot.Transform.Position + new Vector3(0f, 0.01f, 0f);
        mPlatform.Transform.LocalScale = new Vector3(Math.Max(mGridWidth, g) + 0.3f);
        mPlatformMat = mPlatform.GetComponentInChildren<Renderer>(true)?.SharedMaterial;
        mPlatformMat?.DisableKeyword(Shader.BlinkOnKeyword);
        mPlatformMat?.EnableKeyword(Shader.BlinkOffKeyword);

        mModel = mResGroup.GetResByIndex(mModelResIndex) as SceneObject;
        if (mModel == null)
        {
            EngineLog.Error("[DragableCastle.OnResGroupLoaded] mModel is null!");
            return;
        }
        mModel.SetActive(true);
        mModel.Transform.SetParent(mRoot.Transform, false);
        Util.SetLayer(mModel, Layers.NameToLayer(ConstDefine.Layer_DragableObject));
        mModel.Transform.LocalPosition = new Vector3(mModelOffsetX - g * 0.5f, 0.03f, mModelOffsetZ - g * 0.5f);
        mModel.Transform.LocalScale = Vector3.One;

        // Each call of the group gives one more instance, so the outline's own instance is the copy.
        if (mRangeLineSize > 0 && mResGroup.GetResByIndex(mRangeResIndex) is SceneObject range)
        {
            mRange = range;
            mRange.Transform.SetParent(mRoot.Transform, false);
            mRange.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            mRange.Transform.LocalScale = new Vector3(mRangeLineSize);
            mRange.SetActive(true);
        }

        mIsPosValidByLogic = true;
        ShowState(!mIsBlocked);
        GetGridPos(out mInitGridPosX, out mInitGridPosZ);
        mIsCreateOk = true;
    }

    /// <summary>Starts the territory preview; an earlier preview of this castle goes first.</summary>
    public bool CreateBuildRangeEffect(TerritoryRenderData? attachRenderData, int startx, int startz, int width, int colorIndex)
    {
        mBuildRangeEffect?.Destroy();
        mBuildRangeEffect = new BuildRangeEffect();
        return mBuildRangeEffect.Create(null, attachRenderData, startx, startz, width, colorIndex);
    }

    public void UpdateBuildRangeEffect(int startx, int startz, int width)
    {
        if (mBuildRangeEffect == null) return;
        mBuildRangeEffect.SetRange(startx, startz, width);
        mBuildRangeEffect.Update();
    }

    /// <summary>The instances go back to the pool with the group, the preview and the root go, and the state function is let go.</summary>
    public void Destroy()
    {
        if (mResGroup != null)
        {
            mResGroup.Unload(true);
            mResGroup = null;
        }
        mBuildRangeEffect?.Destroy();
        mBuildRangeEffect = null;
        if (mRoot) EngineObject.Destroy(mRoot);
        mRoot = mPlatform = mModel = mRange = null;
        mPlatformMat = null;
        mModelInfo = null;
        mIsCreateOk = false;
        ScriptHandles.Release(ref mStateCallback);
    }
}
