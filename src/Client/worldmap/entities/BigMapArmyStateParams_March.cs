/*
 * The constructor stamps the March type, by which BigMapArmyBehaviour.ChangeState picks the
 * marching state.
 */
using Engine;

public sealed class BigMapArmyStateParams_March : BigMapArmyStateParams
{
    public BigMapEntityRenderWrap_Army? mArmyRender;
    public Transform? mModelParent;

    public BigMapArmyStateParams_March() => mStateType = eBigMapArmyStateType.March;
}
