/// <summary>Stand-in for the HTTP request service until its own subsystem comes.</summary>
public sealed class HttpAgent : IMonoMgr
{
    public override bool Init() => StandIn.Init(this);
}
