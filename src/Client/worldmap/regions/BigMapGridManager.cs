/*
 * Keeps a map from cell id to shown square and brings it in line with the view on each pass.
 * OnEnter starts loading the square template, and nothing can be shown until that load is done.
 * While the state is not Off, Update casts a ray from the view centre to the ground, and Visit
 * shows the wanted cells and records their ids. Every shown square whose id was not recorded is
 * then hidden. ShowGrid and HideGrid also serve single cells directly, through the same map.
 */
using System.Numerics;
using Engine;
using GameFramework;
using ResGroupSystem;

/// <summary>
/// Ground grid squares: bands along the edges of the valid region nearest the view while the grid is on or
/// flashing, a window over the view when asked, and single squares on the scripts' request. A drag that brings a
/// region edge near the view flashes the bands for a second. Squares are pooled instances of one template.
/// </summary>
public sealed class BigMapGridManager
{
    /// <summary>
    /// Flash falls back to Off by itself in Update once FlashTime has passed; On lasts until it is
    /// disabled or OnExit runs.
    /// </summary>
    public enum eState
    {
        Off = 0,
        On = 1,
        Flash = 2,
    }

    const string NotLoadedError = "[BigMapGridManager.ShowGrid]Error1";
    const string BlockedError = "[BigMapGridManager.ShowGrid]Error2! x={0}, z={1}";
    public const float UpdateInterval = 0.2f, FlashTime = 1f, GroundRayLength = 100f;
    /// <summary>How near (in cells, strictly) a region edge must come to the dragged view to flash.</summary>
    const int FlashReach = 4;

    static BigMapGridManager? s_inst;

    readonly string mGridPrefabName = "quad_grid.prefab";
    /// <summary>
    /// Holds only squares now shown, one per cell id; hiding a square takes it out before or as it
    /// goes back to the resource group.
    /// </summary>
    readonly Dictionary<int, SceneObject> mShowGridMap = new();
    SceneObject? mGridRoot;
    ResGroup? mResGroup;
    eState mState = eState.Off;
    float mLastUpdateTime, mFlashStartTime;
    readonly HashSet<int> mViewSetForUpdate = new();
    readonly List<int> mHideSetForUpdate = new();
    bool mShowFullScreenGrid;

    /// <summary>
    /// The newest instance replaces the one Get returns; before any is made, Get returns null.
    /// </summary>
    public BigMapGridManager() => s_inst = this;

    public static BigMapGridManager? Get() => s_inst;

    public eState State => mState;

    public IReadOnlyDictionary<int, SceneObject> Shown => mShowGridMap;

    /// <summary>
    /// The template is the only resource added, which is why ShowGrid takes index 0. Without a
    /// resource context the group stays null and Update shows nothing.
    /// </summary>
    public void OnEnter()
    {
        mResGroup = BigMapSystem.Get().GetResContext()?.CreateResGroup(true, ResModuleInterface.QueueNormal);
        mResGroup?.AddGameObject(mGridPrefabName, null, true, ResLoadQueue.PRIORITY_NORMAL);
        mResGroup?.StartLoad();
        mGridRoot = new SceneObject("Root_Grid");
    }

    public void OnExit()
    {
        mShowFullScreenGrid = false;
        mShowGridMap.Clear();
        mState = eState.Off;
        mResGroup?.Unload(true);
        mResGroup = null;
        if (mGridRoot) EngineObject.Destroy(mGridRoot);
        mGridRoot = null;
    }

    /// <summary>
    /// Row by row: with MaxX 100, cell (5, 2) gets 5 + 2 × 100 = 205. Showing, hiding and the view
    /// set must all use this same id.
    /// </summary>
    public int GetGridIdByPos(int x, int z) => x + z * (BigMapRegionData.Get()?.MaxX ?? 0);

    /// <summary>
    /// The first region containing the cell wins, otherwise the one with the nearest centre.
    /// Squared distances are enough for comparing, and on a tie the earlier region stays. Null
    /// without region data or regions.
    /// </summary>
    public BigMapRegionData.ValidRegion? GetNearestRegion(int x, int z)
    {
        var regions = BigMapRegionData.Get()?.Regions;
        if (regions == null) return null;
        foreach (var region in regions)
            if (region.Contains(x, z)) return region;
        BigMapRegionData.ValidRegion? nearest = null;
        var best = double.MaxValue;
        foreach (var region in regions)
        {
            double dx = region.minx + (region.maxx - region.minx) * 0.5 - x, dz = region.minz + (region.maxz - region.minz) * 0.5 - z;
            var distance = dx * dx + dz * dz;
            if (distance >= best) continue;
            best = distance;
            nearest = region;
        }
        return nearest;
    }

    /// <summary>From a drag, with the ground cell at the view centre: a region edge within four cells starts a flash.</summary>
    public void CheckEdgeFlash(int viewGroudPosX, int vewGroudPosZ)
    {
        // Only Off may start a flash, so dragging neither restarts a running flash nor turns On
        // into a timed one.
        if (mState != eState.Off || BigMapRegionData.Get() is not { } data) return;
        int vx = viewGroudPosX, vz = vewGroudPosZ;
        foreach (var r in data.Regions)
        {
            // The edge must be near on one axis and the region's span must overlap the view's
            // reach on the other, so the line of an edge prolonged past its corners does not
            // count.
            var acrossX = (Near(r.minx, vx) || Near(r.maxx, vx)) && Math.Max(vz - FlashReach, r.minz) < Math.Min(vz + FlashReach, r.maxz);
            var acrossZ = (Near(r.minz, vz) || Near(r.maxz, vz)) && Math.Max(vx - FlashReach, r.minx) < Math.Min(vx + FlashReach, r.maxx);
            if (!acrossX && !acrossZ) continue;
            StartFlash();
            return;
        }
    }

    /// <summary>
    /// With the view at 53, an edge at 50 is near (49 &lt; 50 &lt; 57); at 54 it is not, as 50 &lt;
    /// 50 fails.
    /// </summary>
    static bool Near(int edge, int view) => view - FlashReach < edge && edge < view + FlashReach;

    void StartFlash()
    {
        mState = eState.Flash;
        mFlashStartTime = Time.GameTime;
    }

    /// <summary>
    /// The window has no state of its own: Update draws it only while the state is not Off, so the
    /// bands are switched along with it.
    /// </summary>
    public void EnableUpdateViewGrid(bool enable, bool isFlash)
    {
        EnableUpdateEdgeGrid(enable, isFlash);
        mShowFullScreenGrid = enable;
    }

    public void EnableUpdateEdgeGrid(bool enable, bool isFlash)
    {
        if (!enable)
        {
            HideAll();
            // A flash request while On leaves it On, and a steady request during a flash makes it
            // On, so it no longer expires.
            mState = eState.Off;
        }
        else if (mState != eState.On && isFlash) StartFlash();
        else mState = eState.On;
    }

    /// <summary>Ticked with the map's render pass; does its work at most every 0.2 s of game time.</summary>
    public void Update()
    {
        if (mState == eState.Off || Util.GetMainCamera() is not { } camera) return;
        var now = Time.GameTime;
        if (now - mLastUpdateTime < UpdateInterval) return;
        mLastUpdateTime = now;
        // Tested before the load and ray checks, so a flash ends even when the template is missing
        // or the ray finds no ground.
        if (mState == eState.Flash && now - mFlashStartTime > FlashTime)
        {
            HideAll();
            mState = eState.Off;
            return;
        }
        // Before the template is here every square would fail with its error line.
        if (mResGroup == null || !mResGroup.IsLoaded()) return;
        var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        // When no ground is hit within the ray's length, the squares of the last pass stay as they
        // are.
        if (!Physics.Raycast(ray, out var hit, GroundRayLength, Layers.GetMask(ConstDefine.Layer_Ground))) return;

        int f = (int)hit.Point.X, g = (int)hit.Point.Z;
        var blink = mState == eState.Flash;
        mViewSetForUpdate.Clear();
        mHideSetForUpdate.Clear();
        // With no region there are no edges to show.
        if (GetNearestRegion(f, g) is { } r)
        {
            // The inner Max keeps the upper bound from going below 0, since Math.Clamp throws when
            // min exceeds max. With g = 100 and a region from row 20 to 300, the rows run from 20
            // (90 capped) to 120.
            var firstRow = Math.Clamp(g - 10, 0, Math.Max(r.minz, 0));
            var lastRow = Math.Clamp(g + 20, 0, Math.Max(r.maxz, 0));
            // Three columns at the low edge, four at the high one; in a region narrow enough for
            // both to be near, the low edge wins.
            if (Math.Abs(f - r.minx) < 10) Visit(r.minx, r.minx + 2, firstRow, lastRow, blink);
            else if (Math.Abs(f - r.maxx) <= 9) Visit(r.maxx - 3, r.maxx, firstRow, lastRow, blink);

            var firstColumn = Math.Clamp(f - 15, 0, Math.Max(r.minx, 0));
            var lastColumn = Math.Clamp(f + 30, 0, Math.Max(r.maxx, 0));
            if (Math.Abs(g - r.minz) < 10) Visit(firstColumn, lastColumn, r.minz, r.minz + 2, blink);
            else if (Math.Abs(g - r.maxz) <= 9) Visit(firstColumn, lastColumn, r.maxz - 3, r.maxz, blink);
        }
        if (mShowFullScreenGrid && BigMapRegionData.Get() is { } data)
        {
            int maxX = Math.Max(data.MaxX, 0), maxZ = Math.Max(data.MaxZ, 0);
            Visit(Math.Clamp(f - 15, 0, maxX), Math.Clamp(f + 30, 0, maxX), Math.Clamp(g - 10, 0, maxZ), Math.Clamp(g + 20, 0, maxZ), blink);
        }
        // Ids are gathered first because HideGrid removes from the map being enumerated.
        foreach (var id in mShowGridMap.Keys)
            if (!mViewSetForUpdate.Contains(id)) mHideSetForUpdate.Add(id);
        foreach (var id in mHideSetForUpdate) HideGrid(id);
    }

    /// <summary>Shows a square on every cell of the range (ends inclusive) not visited yet in this pass.</summary>
    void Visit(int x0, int x1, int z0, int z1, bool blink)
    {
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                if (mViewSetForUpdate.Add(GetGridIdByPos(x, z))) ShowGrid(x, z, blink, out _);
    }

    /// <summary>
    /// Asking again for a shown cell reuses its square and resets position and blinking. Test the
    /// result for null rather than err, which stays empty when the group yields no object. A square
    /// shown here for a cell outside the view set is hidden by the next full Update pass.
    /// </summary>
    public SceneObject? ShowGrid(int x, int z, bool isBlink, out string err)
    {
        err = "";
        if (mResGroup == null || !mResGroup.IsLoaded())
        {
            err = NotLoadedError;
            EngineLog.Error("[BigMapGridManager.ShowGrid] mResGroup is not loaded!");
            return null;
        }
        if (BigMapBlockManager.Get()?.IsGridBlocked(x, z) == true)
        {
            err = string.Format(BlockedError, x, z);
            return null;
        }
        var id = GetGridIdByPos(x, z);
        if (!mShowGridMap.TryGetValue(id, out var square))
        {
            if (mResGroup.GetResByIndex(0) is not SceneObject made) return null;
            square = made;
            square.Transform.SetParent(mGridRoot?.Transform, false);
            mShowGridMap[id] = square;
        }
        square.Transform.Position = new Vector3(x, BigMapRegionData.Get()?.TerrainFlatHeight ?? 0, z);
        // Both keywords are written each time, because the material may still carry the other
        // mode, as when a flash turns into On.
        if (square.GetComponentInChildren<Renderer>(true) is { SharedMaterial: { } material })
        {
            if (isBlink)
            {
                material.EnableKeyword(Shader.BlinkOnKeyword);
                material.DisableKeyword(Shader.BlinkOffKeyword);
            }
            else
            {
                material.EnableKeyword(Shader.BlinkOffKeyword);
                material.DisableKeyword(Shader.BlinkOnKeyword);
            }
        }
        square.SetActive(true);
        return square;
    }

    public void HideGrid(int x, int z) => HideGrid(GetGridIdByPos(x, z));

    /// <summary>
    /// An id that is not shown is ignored, so hiding twice does no harm.
    /// </summary>
    public void HideGrid(int gridId)
    {
        if (!mShowGridMap.Remove(gridId, out var square)) return;
        square.SetActive(false);
        mResGroup?.UnloadGameObject(square, false);
    }

    /// <summary>
    /// Leaves the state alone: while it is On, the next pass shows the squares again, so callers
    /// set Off as well.
    /// </summary>
    public void HideAll()
    {
        foreach (var square in mShowGridMap.Values)
        {
            square.SetActive(false);
            mResGroup?.UnloadGameObject(square, false);
        }
        mShowGridMap.Clear();
    }
}
