/// <summary>Stand-in for the wrapper of buildings until they are drawn: the entity is shown without a model.</summary>
public sealed class BigMapEntityRenderWrap_Buildings : BigMapEntityRenderWrapBase
{
    static bool s_told;

    public BigMapEntityRenderWrap_Buildings(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => true;

    public override void InitRender() =>
        StandInNotice.Once(ref s_told, "[BigMapEntityRenderWrap_Buildings.InitRender] buildings are not drawn yet; they are shown without a model");
}
