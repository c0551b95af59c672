/// <summary>Stand-in for the local and push notifications until its own subsystem comes.</summary>
public sealed class NotificationManager : IMonoMgr
{
    public override bool Init() => StandIn.Init(this);
}
