/// <summary>Stand-in for the sampled animations until its own subsystem comes: it keeps the tick budget the quality level gives it.</summary>
public sealed class AnimationManager : IMonoMgr
{
    /// <summary>Animations sampled per frame at most.</summary>
    public int MaxTickCount { get; private set; } = 50;

    public override bool Init() => StandIn.Init(this);

    public void SetMaxTickCount(int count) => MaxTickCount = count;
}
