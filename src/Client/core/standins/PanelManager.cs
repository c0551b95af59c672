/// <summary>Stand-in for the panel registry until its own subsystem comes.</summary>
public sealed class PanelManager : IMonoMgr
{
    public override bool Init() => StandIn.Init(this);
}
