/// <summary>Stand-in for the crash-report agent until its own subsystem comes.</summary>
public sealed class BugTrackerAgent : IMgr
{
    public override bool Init() => StandIn.Init(this);
}
