using System.Numerics;
using Engine;
using GameFramework;

/// <summary>
/// Decides, every 0.2 s while the map runs, what must be drawn: the camera's view projected onto the flat ground and
/// widened, searched in the quadtree, plus the moving armies and march lines, the territories and the scenery the
/// terrains' visibility groups see, within the culling distance along the camera's fixed 45-degree heading; then the
/// forced lists. The result is compared with the last pass into a show list and a hide list.
/// </summary>
public sealed class BigMapCulling
{
    static BigMapCulling? s_inst;

    BigMapQTree? mSceneTree;
    BigMapEntityManager? mEntityMgr;
    List<TerrainEntity>? mTerrainList;
    HashSet<BigMapEntity> mCurrentViewEntitySet = new();
    // The set the next pass fills; swapped with the view set after each pass, so passes allocate no set.
    HashSet<BigMapEntity> mNextViewEntitySet = new();
    readonly List<BigMapEntity> mNewShowSet = new();
    readonly List<BigMapEntity> mNewHideSet = new();
    readonly Vector3[] mViewPortCorners = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];
    readonly Ray[] mCornerRays = new Ray[4];
    Plane mTerrainPlane;
    readonly Vector3[] mRayTerrainIntersectPos = new Vector3[4];
    Rect mCamViewAABBRect;
    Vector3 mLastCamPos;
    // Whether mLastCamPos holds a camera position yet: a camera standing at the origin is still measured once.
    bool mHasLastCamPos;
    int mTerrainFlatHeight;
    readonly List<BigMapEntity> mForceShowEntityList = new();
    readonly List<BigMapEntity> mForceHideEntityList = new();
    readonly HashSet<StaticObjEntity> mStaticEntityActiveSet = new();
    readonly BigMapQTreeSearchCondition mSearchCondition = new();
    Matrix4x4 mWorldPosToCullingPos = Matrix4x4.Identity;
    Quaternion mCamFixedRotation = RotationMath.Euler(0, 45, 0);

    public BigMapCulling()
    {
        if (s_inst != null)
        {
            EngineLog.Error("BigMapCulling Have More Than One Instance!");
            return;
        }
        s_inst = this;
    }

    public static BigMapCulling? Get() => s_inst;

    /// <summary>Forgets the recorded instance, for a new world-map system.</summary>
    internal static void ResetInstance() => s_inst = null;

    /// <summary>The widened view rectangle of the last measurement.</summary>
    public Rect CurrectCullingRect => mCamViewAABBRect;

    public void Init(BigMapQTree sceneTree, BigMapEntityManager entityMgr, int terrainFlatHeight, List<TerrainEntity> terrainList)
    {
        mSceneTree = sceneTree;
        mEntityMgr = entityMgr;
        mTerrainList = terrainList;
        mTerrainFlatHeight = terrainFlatHeight;
        mCamViewAABBRect = default;
        mHasLastCamPos = false;
        mTerrainPlane = new Plane(Vector3.UnitY, -terrainFlatHeight);
        mSearchCondition.additionCheck = CullingAdditionCheck;
        mCamFixedRotation = RotationMath.Euler(0, 45, 0);
    }

    /// <summary>One pass. The lists are the culling's own, emptied by the next pass; both stay empty without a usable camera.</summary>
    public void Culling(out List<BigMapEntity> showList, out List<BigMapEntity> hideList)
    {
        mNewShowSet.Clear();
        mNewHideSet.Clear();
        showList = mNewShowSet;
        hideList = mNewHideSet;
        var camera = Util.GetMainCamera();
        if (camera == null || !camera.IsActiveAndEnabled || mSceneTree == null || mEntityMgr == null) return;
        var camPos = camera.Transform.Position;
        if (!mHasLastCamPos || Vector3.DistanceSquared(camPos, mLastCamPos) >= 1e-10f)
        {
            mLastCamPos = camPos;
            mHasLastCamPos = true;
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(mCamFixedRotation) * Matrix4x4.CreateTranslation(camPos.X, 0, camPos.Z), out mWorldPosToCullingPos);
            for (var i = 0; i < 4; i++)
            {
                mCornerRays[i] = camera.ViewportPointToRay(mViewPortCorners[i]);
                if (!MathUtil.GetRayPlaneIntersection(mTerrainPlane, mCornerRays[i], out mRayTerrainIntersectPos[i])) return;
            }
            MathUtil.GetAABBRect(mRayTerrainIntersectPos, out var rect);
            mCamViewAABBRect = Rect.MinMax(rect.XMin - 25, rect.YMin - 25, rect.XMax + 20, rect.YMax + 20);
        }

        var view = mNextViewEntitySet;
        view.Clear();
        mSearchCondition.rectRange = mCamViewAABBRect;
        mSceneTree.Search(mSearchCondition, view);
        foreach (var line in mEntityMgr.MarchLineList)
            if (line.IsInRect(mCamViewAABBRect, false)) view.Add(line);
        foreach (var army in mEntityMgr.ArmyList)
        {
            if (!army.IsInRectEx(mCamViewAABBRect, out var pos)) continue;
            army.CullingDist = CameraDistanceClip(pos);
            if (BigMapConst.CullingDistNear < army.CullingDist && army.CullingDist < BigMapConst.CullingDistFar) view.Add(army);
        }
        foreach (var territory in mEntityMgr.TerritoryEntityMap.Values)
            if (territory.IsInRect(mCamViewAABBRect, false)) view.Add(territory);
        foreach (var obj in mStaticEntityActiveSet)
        {
            obj.CullingDist = CameraDistanceClip(obj.mPos);
            if (-obj.mRad < obj.CullingDist && obj.CullingDist < BigMapConst.CullingDistFar) view.Add(obj);
        }
        foreach (var e in mForceShowEntityList) view.Add(e);
        foreach (var e in mForceHideEntityList) view.Remove(e);

        foreach (var e in view)
            if (!mCurrentViewEntitySet.Contains(e)) mNewShowSet.Add(e);
        foreach (var e in mCurrentViewEntitySet)
            if (!view.Contains(e)) mNewHideSet.Add(e);
        mNextViewEntitySet = mCurrentViewEntitySet;
        mCurrentViewEntitySet = view;
    }

    /// <summary>The quadtree search's own test: terrain always, placed objects within the culling distance.</summary>
    public bool CullingAdditionCheck(BigMapEntity entity)
    {
        Vector3 pos;
        switch (entity)
        {
            case TerrainEntity: return true;
            case BuildingsEntity b: pos = b.mPos; break;
            case NPCEntity n: pos = n.mPos; break;
            case TranspointEntity t: pos = t.mWorldPos; break;
            case StaticObjEntity s: pos = s.mPos; break;
            default: return false;
        }
        entity.CullingDist = CameraDistanceClip(pos);
        return BigMapConst.CullingDistNear < entity.CullingDist && entity.CullingDist < BigMapConst.CullingDistFar;
    }

    /// <summary>How far ahead of the point under the camera a position lies along the fixed heading.</summary>
    public float CameraDistanceClip(Vector3 pos) => Vector3.Transform(pos, mWorldPosToCullingPos).Z;

    public void OnStaticEntityCullingEvent(StaticObjEntity entity, bool isVisible)
    {
        if (isVisible) mStaticEntityActiveSet.Add(entity);
        else mStaticEntityActiveSet.Remove(entity);
    }

    public void AddForceShowEntity(BigMapEntity entity)
    {
        if (!mForceShowEntityList.Contains(entity)) mForceShowEntityList.Add(entity);
    }

    public void AddForceHideEntity(BigMapEntity entity)
    {
        if (!mForceHideEntityList.Contains(entity)) mForceHideEntityList.Add(entity);
    }

    public void RemoveForceShowEntity(BigMapEntity entity) => mForceShowEntityList.Remove(entity);

    public void RemoveForceHideEntity(BigMapEntity entity) => mForceHideEntityList.Remove(entity);

    public void ClearForceHideEntity() => mForceHideEntityList.Clear();

    /// <summary>The terrains whose rectangle overlaps the square of side 2 rad around (x, z), in terrain order; null before set-up.</summary>
    public List<TerrainEntity>? GetTerrainFromPos(float x, float z, float rad)
    {
        if (mTerrainList == null) return null;
        var square = new Rect(x - rad, z - rad, 2 * rad, 2 * rad);
        return mTerrainList.Where(t => t.mRect.Overlaps(square)).ToList();
    }

    public void OnEnter() { }

    /// <summary>The next pass after entering again shows everything in view anew.</summary>
    public void OnExit()
    {
        if (mTerrainList != null)
            foreach (var terrain in mTerrainList) terrain.CloseCullingGroup(false);
        mCurrentViewEntitySet.Clear();
        mForceShowEntityList.Clear();
        mForceHideEntityList.Clear();
        mStaticEntityActiveSet.Clear();
    }

    public void OnDestroy()
    {
        if (mTerrainList == null) return;
        foreach (var terrain in mTerrainList) terrain.CloseCullingGroup(true);
        mTerrainList = null;
    }
}
