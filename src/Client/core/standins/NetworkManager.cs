/// <summary>Stand-in for the game-server connection table until its own subsystem comes.</summary>
public sealed class NetworkManager : IMgr
{
    public override bool Init() => StandIn.Init(this);

    /// <summary>The scripts let go of their connections before the script host closes.</summary>
    public override void OnDestroy() => ScriptInterface.Call("Network.Unload", true);
}
