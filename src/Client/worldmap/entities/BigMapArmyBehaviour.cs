/// <summary>The state frame of a map army: one current state, swapped when parameters of another type come.</summary>
public sealed class BigMapArmyBehaviour
{
    BigMapArmyState? mCurState;

    internal BigMapArmyState? CurrentState => mCurState;

    public void ChangeState(BigMapArmyStateParams stateParams)
    {
        if (mCurState != null && mCurState.GetStateType() == stateParams.mStateType)
        {
            mCurState.OnSetParams(stateParams);
            return;
        }
        Close();
        if (stateParams.mStateType != eBigMapArmyStateType.March) return;
        mCurState = new BigMapArmyState_March(stateParams as BigMapArmyStateParams_March);
        mCurState.OnEnter();
    }

    public void Update() => mCurState?.OnUpdate();

    public void Close()
    {
        mCurState?.OnExit();
        mCurState = null;
    }
}
