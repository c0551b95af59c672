/// <summary>Stand-in for the wrapper of NPCs until they are drawn: the entity is shown without a model.</summary>
public sealed class BigMapEntityRenderWrap_NPC : BigMapEntityRenderWrapBase
{
    static bool s_told;

    public BigMapEntityRenderWrap_NPC(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => true;

    public override void InitRender() =>
        StandInNotice.Once(ref s_told, "[BigMapEntityRenderWrap_NPC.InitRender] NPCs are not drawn yet; they are shown without a model");
}
