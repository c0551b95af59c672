/// <summary>Stand-in for the pooled particle effects until its own subsystem comes.</summary>
public sealed class ParticleManager : IMonoMgr
{
    public override bool Init() => StandIn.Init(this);
}
