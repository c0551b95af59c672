/// <summary>Stand-in for the wrapper of territories until they are drawn: the entity is shown without a model.</summary>
public sealed class BigMapEntityRenderWrap_Territory : BigMapEntityRenderWrapBase
{
    static bool s_told;

    public BigMapEntityRenderWrap_Territory(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => true;

    public override void InitRender() =>
        StandInNotice.Once(ref s_told, "[BigMapEntityRenderWrap_Territory.InitRender] territories are not drawn yet; they are shown without a model");
}
