/// <summary>One state of a map army; the base does nothing in any of its steps.</summary>
public class BigMapArmyState
{
    public virtual eBigMapArmyStateType GetStateType() => eBigMapArmyStateType.None;
    public virtual void OnEnter() { }
    public virtual void OnExit() { }
    public virtual void OnUpdate() { }
    public virtual void OnSetParams(BigMapArmyStateParams? paras) { }
}
