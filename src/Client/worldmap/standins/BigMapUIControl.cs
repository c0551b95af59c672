/// <summary>Stand-in for a name plate until plates come: the manager's stand-in never hands one out.</summary>
public abstract class BigMapUIControl
{
    public virtual void Show(Engine.SceneObject parent, BigMapObjectUIParams uiParams) { }

    public virtual void Hide() => BigMapUIManager.Get()?.ReleaseUIControl(this);
}
