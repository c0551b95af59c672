/// <summary>Stand-in for the shared resource pool until its own subsystem comes.</summary>
public sealed class SharedResPool : IMonoMgr
{
    public override bool Init() => StandIn.Init(this);
}
