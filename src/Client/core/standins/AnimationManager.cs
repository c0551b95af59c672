/// <summary>Stand-in for the sampled animations until its own subsystem comes.</summary>
public sealed class AnimationManager : IMonoMgr
{
    public override bool Init() => StandIn.Init(this);
}
