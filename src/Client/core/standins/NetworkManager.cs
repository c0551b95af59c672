/// <summary>Stand-in for the game-server connection table until its own subsystem comes.</summary>
public sealed class NetworkManager : IMgr
{
    public override bool Init() => StandIn.Init(this);
}
