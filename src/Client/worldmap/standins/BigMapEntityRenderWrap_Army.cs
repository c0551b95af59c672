/// <summary>Stand-in for the wrapper of armies until they are drawn: the entity is shown without a model.</summary>
public sealed class BigMapEntityRenderWrap_Army : BigMapEntityRenderWrapBase
{
    static bool s_told;

    public BigMapEntityRenderWrap_Army(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => true;

    public override void InitRender() =>
        StandInNotice.Once(ref s_told, "[BigMapEntityRenderWrap_Army.InitRender] armies are not drawn yet; they are shown without a model");
}
