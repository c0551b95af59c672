using System.Numerics;
using Engine;

/// <summary>
/// A terrain tile of the environment file and the scenery under it. While the tile is shown, a visibility group over
/// its children tells the culling which of them the camera sees.
/// </summary>
public sealed class TerrainEntity : BigMapEntity
{
    public Vector3 mPos;

    /// <summary>The tile's ground rectangle.</summary>
    public Rect mRect;

    public string? mResName;
    public readonly List<StaticObjEntity> mChilds = new();
    public VisibilityGroup? mChildCullingGroup;

    public override eBigMapEntityType GetEntityType() => eBigMapEntityType.Terrain;

    public override uint GetMask() => Mask_Terrain;

    /// <summary>Placed by its centre, half-open, so a centre on a shared edge goes to the tile whose minimum lies there; found by overlap.</summary>
    public override bool IsInRect(Rect rect, bool moreAccurate) => moreAccurate ? rect.Contains(mRect.Center) : rect.Overlaps(mRect);

    public override string? GetMainResName() => mResName;

    public override void OnVisible()
    {
        base.OnVisible();
        if (mChildCullingGroup != null) mChildCullingGroup.SetBoundingSphereCount(mChilds.Count);
        else InitChildCullingGroup();
        mChildCullingGroup!.TargetCamera = Util.GetMainCamera();
        mChildCullingGroup.Enabled = true;
    }

    public void InitChildCullingGroup()
    {
        var spheres = new BoundingSphere[mChilds.Count];
        for (var i = 0; i < spheres.Length; i++) spheres[i] = new BoundingSphere(mChilds[i].mPos, mChilds[i].mRad);
        mChildCullingGroup = new VisibilityGroup { StateChanged = StateChangedMethod };
        mChildCullingGroup.SetBoundingSpheres(spheres);
        mChildCullingGroup.SetBoundingSphereCount(spheres.Length);
    }

    public void StateChangedMethod(VisibilityChange evt)
    {
        if (evt.Index >= mChilds.Count) return;
        if (evt.HasBecomeVisible) BigMapCulling.Get()?.OnStaticEntityCullingEvent(mChilds[evt.Index], true);
        else if (evt.HasBecomeInvisible) BigMapCulling.Get()?.OnStaticEntityCullingEvent(mChilds[evt.Index], false);
    }

    /// <summary>
    /// Children the group saw but that were not shown yet are withdrawn too: the closed group reports nothing more, and
    /// an entry left behind would be drawn wherever its distance along the heading passed.
    /// </summary>
    public override void OnInvisible()
    {
        base.OnInvisible();
        var group = mChildCullingGroup;
        for (var i = 0; i < mChilds.Count; i++)
            if (mChilds[i].IsVisible || group?.IsVisible(i) == true) BigMapCulling.Get()?.OnStaticEntityCullingEvent(mChilds[i], false);
        if (group == null) return;
        group.TargetCamera = null;
        group.Enabled = false;
    }

    public void CloseCullingGroup(bool destroy)
    {
        if (mChildCullingGroup == null) return;
        mChildCullingGroup.TargetCamera = null;
        mChildCullingGroup.Enabled = false;
        mChildCullingGroup.SetBoundingSphereCount(0);
        if (!destroy) return;
        mChildCullingGroup.Dispose();
        mChildCullingGroup = null;
    }

    public override void OnRemove()
    {
        mChilds.Clear();
        CloseCullingGroup(true);
    }
}
