/// <summary>Stand-in for the embedded web view until its own subsystem comes.</summary>
public sealed class WebViewAgent : IMgr
{
    public override bool Init() => StandIn.Init(this);
}
