namespace GameFramework;

/// <summary>Stand-in for the local database until its own subsystem comes.</summary>
public sealed class LocalDB : IMgr
{
    public override bool Init() => StandIn.Init(this);
}
