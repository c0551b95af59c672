/// <summary>Stand-in for the global panel and click notices until its own subsystem comes.</summary>
public sealed class GlobalBehaviourManager : IMonoMgr
{
    public override bool Init() => StandIn.Init(this);
}
