/// <summary>Stand-in for the resource facade until its own subsystem comes: its start-up is ready at once.</summary>
public sealed class ResModuleInterface : IMonoMgr
{
    public override bool Init() => StandIn.Init(this);

    public void StartInit(Action callback) => callback();
}
