/// <summary>
/// Stand-in for the render manager until the drawn world map comes: it keeps the shown entities by id and tells
/// them when they are shown and hidden, so their own visibility work (the terrains' scenery groups) runs headless.
/// </summary>
public sealed class BigMapRenderManager
{
    readonly Dictionary<int, BigMapEntity> mRenderWrapMap = new();

    /// <summary>The entities shown now, by entity id.</summary>
    public IReadOnlyDictionary<int, BigMapEntity> Shown => mRenderWrapMap;

    public void OnEnter() { }

    public void RequestShow(BigMapEntity entity)
    {
        if (!mRenderWrapMap.TryAdd(entity.EntityID, entity)) return;
        entity.OnVisible();
    }

    public void RequestHide(BigMapEntity entity)
    {
        if (!mRenderWrapMap.Remove(entity.EntityID)) return;
        entity.OnInvisible();
    }

    /// <summary>A removed entity is let go without being told it is hidden.</summary>
    public void OnRemoveEntity(int id) => mRenderWrapMap.Remove(id);

    public bool IsEntityVisibleAndLoaded(int id) => mRenderWrapMap.ContainsKey(id);

    public void Update() { }

    public void OnExit() => mRenderWrapMap.Clear();

    public void Clear() => mRenderWrapMap.Clear();
}
