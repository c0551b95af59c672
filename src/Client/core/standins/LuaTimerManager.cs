/// <summary>Stand-in for the script timers until its own subsystem comes.</summary>
public sealed class LuaTimerManager : IMgr
{
    public override bool Init() => StandIn.Init(this);
}
