using Engine;

/// <summary>At start, takes the place among its siblings that another object has at that moment.</summary>
public sealed class UISiblingLayer : Component
{
    public SceneObject? lowUIObj;

    protected override void Start()
    {
        if (lowUIObj) Transform.SetSiblingIndex(lowUIObj!.Transform.GetSiblingIndex());
    }
}
