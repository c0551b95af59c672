using System.Numerics;
using Engine;
using GameFramework;

/// <summary>
/// Decides, every 0.2 s while the map runs, what must be drawn: the camera's view on the flat ground, widened,
/// searched in the quadtree, plus the moving armies and march lines, the territories and the scenery the terrains'
/// visibility groups see, within the culling distance along the camera's heading on the ground; then the forced
/// lists. The result is compared with the last pass into a show list and a hide list. The view is measured again
/// whenever the camera moves, turns or zooms, and reaches as far as its far clip plane.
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
    // The view volume's corners, near plane first, in viewport corner order.
    readonly Vector3[] mFrustumCorners = new Vector3[8];
    Plane mTerrainPlane;
    // Where the view volume's twelve edges cross the ground: the corners of its view on the ground.
    readonly Vector3[] mViewGroundPoints = new Vector3[12];
    Rect mCamViewAABBRect;
    // The camera's view and projection at the last measurement; zero before the first, which no camera has.
    Matrix4x4 mLastCamWorldToClip;
    // How far along the heading the view on the ground begins and ends.
    float mViewNearDist, mViewFarDist;
    // The culling distances of this pass: the scripts' limits, widened to the whole view.
    float mNearLimit, mFarLimit;
    int mTerrainFlatHeight;
    readonly List<BigMapEntity> mForceShowEntityList = new();
    readonly List<BigMapEntity> mForceHideEntityList = new();
    readonly HashSet<StaticObjEntity> mStaticEntityActiveSet = new();
    readonly BigMapQTreeSearchCondition mSearchCondition = new();
    Matrix4x4 mWorldPosToCullingPos = Matrix4x4.Identity;
    Quaternion mCamHeading = RotationMath.Euler(0, 45, 0);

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
        mLastCamWorldToClip = default;
        mTerrainPlane = new Plane(Vector3.UnitY, -terrainFlatHeight);
        mSearchCondition.additionCheck = CullingAdditionCheck;
    }

    /// <summary>
    /// One pass. The lists are the culling's own, emptied by the next pass; both stay empty without a usable camera or
    /// while the camera's view meets no ground.
    /// </summary>
    public void Culling(out List<BigMapEntity> showList, out List<BigMapEntity> hideList)
    {
        mNewShowSet.Clear();
        mNewHideSet.Clear();
        showList = mNewShowSet;
        hideList = mNewHideSet;
        var camera = Util.GetMainCamera();
        if (camera == null || !camera.IsActiveAndEnabled || mSceneTree == null || mEntityMgr == null) return;
        var worldToClip = camera.WorldToClipMatrix;
        if (worldToClip != mLastCamWorldToClip)
        {
            mLastCamWorldToClip = worldToClip;
            if (!MeasureView(camera)) return;
        }

        mNearLimit = MathF.Min(BigMapConst.CullingDistNear, mViewNearDist);
        mFarLimit = MathF.Max(BigMapConst.CullingDistFar, mViewFarDist);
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
            if (mNearLimit < army.CullingDist && army.CullingDist < mFarLimit) view.Add(army);
        }
        foreach (var territory in mEntityMgr.TerritoryEntityMap.Values)
            if (territory.IsInRect(mCamViewAABBRect, false)) view.Add(territory);
        foreach (var obj in mStaticEntityActiveSet)
        {
            obj.CullingDist = CameraDistanceClip(obj.mPos);
            if (MathF.Min(-obj.mRad, mViewNearDist) < obj.CullingDist && obj.CullingDist < mFarLimit) view.Add(obj);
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

    /// <summary>
    /// The camera's view on the ground, up to its far clip plane: the widened rectangle round it, the heading the
    /// culling distance is measured along, and how far along it the view begins and ends. False when the view meets
    /// no ground; the last measurement then stays.
    /// </summary>
    bool MeasureView(Camera camera)
    {
        for (var i = 0; i < 4; i++)
        {
            var corner = mViewPortCorners[i];
            mFrustumCorners[i] = camera.ViewportToWorldPoint(new Vector3(corner.X, corner.Y, camera.NearClipPlane));
            mFrustumCorners[i + 4] = camera.ViewportToWorldPoint(new Vector3(corner.X, corner.Y, camera.FarClipPlane));
        }
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            CrossGround(mFrustumCorners[i], mFrustumCorners[j], ref count);
            CrossGround(mFrustumCorners[i + 4], mFrustumCorners[j + 4], ref count);
            CrossGround(mFrustumCorners[i], mFrustumCorners[i + 4], ref count);
        }
        if (count == 0) return false;

        var t = camera.Transform;
        // Looking straight down, the top of the screen shows which way is ahead.
        var ahead = t.Forward with { Y = 0 };
        if (ahead.LengthSquared() < 1e-6f) ahead = t.Up with { Y = 0 };
        mCamHeading = RotationMath.Euler(0, MathF.Atan2(ahead.X, ahead.Z) * RotationMath.Rad2Deg, 0);
        var camPos = t.Position;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(mCamHeading) * Matrix4x4.CreateTranslation(camPos.X, 0, camPos.Z), out mWorldPosToCullingPos);

        var points = mViewGroundPoints.AsSpan(0, count);
        (mViewNearDist, mViewFarDist) = (float.MaxValue, float.MinValue);
        foreach (var p in points)
        {
            var d = CameraDistanceClip(p);
            (mViewNearDist, mViewFarDist) = (MathF.Min(mViewNearDist, d), MathF.Max(mViewFarDist, d));
        }
        MathUtil.GetAABBRect(points, out var rect);
        mCamViewAABBRect = Rect.MinMax(rect.XMin - 25, rect.YMin - 25, rect.XMax + 20, rect.YMax + 20);
        return true;
    }

    /// <summary>Adds where the edge from a to b crosses the ground, when it does.</summary>
    void CrossGround(Vector3 a, Vector3 b, ref int count)
    {
        var da = Plane.DotCoordinate(mTerrainPlane, a);
        var db = Plane.DotCoordinate(mTerrainPlane, b);
        if ((da > 0) == (db > 0) && da != 0 && db != 0) return;
        mViewGroundPoints[count++] = da == db ? a : Vector3.Lerp(a, b, da / (da - db));
    }

    /// <summary>What the quadtree search keeps: terrain always, placed objects within the pass's culling distances.</summary>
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
        return mNearLimit < entity.CullingDist && entity.CullingDist < mFarLimit;
    }

    /// <summary>How far ahead of the point under the camera a position lies along the camera's heading on the ground.</summary>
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
