using Engine;

/// <summary>
/// Registers its object with the sibling order by camera distance: the caller measures the distance from the pinned
/// scene object to the main camera and hands it over. Disabled or destroyed it leaves the order, enabled again it
/// rejoins with the distance it had.
/// </summary>
public sealed class UIAutoSibling : Component
{
    bool mInited;
    int mKey;
    float mDistance;

    public void AddSibling(float distance)
    {
        RemoveSibling();
        mKey = UIAutoSiblingRoot.Register(Transform, distance);
        mInited = true;
        mDistance = distance;
    }

    public void RemoveSibling()
    {
        if (mInited) UIAutoSiblingRoot.UnRegister(mKey);
    }

    // A distance given while disabled is registered already: it is not registered twice.
    protected override void OnEnable()
    {
        if (!mInited) return;
        RemoveSibling();
        mKey = UIAutoSiblingRoot.Register(Transform, mDistance);
    }

    protected override void OnDisable() => RemoveSibling();

    protected override void OnDestroy() => RemoveSibling();
}
