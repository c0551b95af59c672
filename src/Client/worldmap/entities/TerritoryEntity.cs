using Engine;

/// <summary>
/// An alliance's territory: its cells and their border mesh, which is made when first needed and freed on leaving
/// the map once the territory has gone unseen for a minute. Kept in the registry's territory table, tested by the
/// culling through its cell bounds.
/// </summary>
public sealed class TerritoryEntity : BigMapEntity
{
    public const float ReleaseRenderDataAfter = 60f;

    public uint uid;
    public int resNameIndex;
    public int colorIndex;
    TerritoryRenderData? renderData;
    float lastVisibleTime;

    public TerritoryRenderData RenderData => renderData ??= new TerritoryRenderData(uid);

    public override eBigMapEntityType GetEntityType() => eBigMapEntityType.Territory;

    public override uint GetMask() => Mask_Territory;

    public void AddCell(int x, int z) => RenderData.AddCell(x, z);

    public void RemoveCell(int x, int z) => RenderData.RemoveCell(x, z);

    public override bool IsInRect(Rect rect, bool moreAccurate) => RenderData.IsInRect(rect);

    /// <summary>The mesh, rebuilt first when the cells changed, and the cell version it was built for.</summary>
    public Mesh? GetRenderData(out uint version)
    {
        var mesh = RenderData.GetRenderData();
        version = RenderData.RenderDataVersion;
        return mesh;
    }

    public bool NeedUpdateRenderData(uint version) => RenderData.IsRenderDataNeedChange() || version != RenderData.RenderDataVersion;

    public override void OnVisible()
    {
        base.OnVisible();
        lastVisibleTime = Time.GameTime;
    }

    public override void OnInvisible()
    {
        base.OnInvisible();
        lastVisibleTime = Time.GameTime;
    }

    public override void OnRemove()
    {
        renderData?.ClearAll();
        renderData = null;
    }

    /// <summary>
    /// Leaving the map: a territory still shown is in view until now, so it is hidden with the map and keeps its mesh;
    /// one not shown for a minute frees it.
    /// </summary>
    public void CheckReleaseRenderData()
    {
        if (mIsVisible) OnInvisible();
        else if (Time.GameTime - lastVisibleTime > ReleaseRenderDataAfter) renderData?.ClearRenderData();
    }
}
