/// <summary>The marching state: it only holds its parameters, taking new ones by entering again.</summary>
public sealed class BigMapArmyState_March : BigMapArmyState
{
    public BigMapArmyStateParams_March? mParams;

    public BigMapArmyState_March(BigMapArmyStateParams_March? paras) => mParams = paras;

    public override eBigMapArmyStateType GetStateType() => eBigMapArmyStateType.March;

    public override void OnSetParams(BigMapArmyStateParams? paras)
    {
        if (paras is not BigMapArmyStateParams_March march) return;
        mParams = march;
        OnEnter();
    }

    public override void OnExit() => mParams = null;
}
