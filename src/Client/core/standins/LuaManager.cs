namespace ScriptFramework;

/// <summary>Stand-in for the script VM host until its own subsystem comes.</summary>
public sealed class LuaManager : IMonoMgr
{
    /// <summary>Seconds of unscaled time between full collections of the VM.</summary>
    public static float LuaGCTimer = 60f;

    public override bool Init() => StandIn.Init(this);
}
