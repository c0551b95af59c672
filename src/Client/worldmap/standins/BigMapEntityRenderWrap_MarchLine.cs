/// <summary>Stand-in for the wrapper of march lines until they are drawn: the entity is shown without a model.</summary>
public sealed class BigMapEntityRenderWrap_MarchLine : BigMapEntityRenderWrapBase
{
    static bool s_told;

    public BigMapEntityRenderWrap_MarchLine(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => true;

    public override void InitRender() =>
        StandInNotice.Once(ref s_told, "[BigMapEntityRenderWrap_MarchLine.InitRender] march lines are not drawn yet; they are shown without a model");
}
