using Engine;

/// <summary>Stand-in for the account SDK bridge until its own subsystem comes: there is no SDK object.</summary>
public sealed class SDKManager : IMonoMgr
{
    public override bool Init() => StandIn.Init(this);

    /// <summary>Asks the account SDK to end the application; without an SDK object nothing happens.</summary>
    public void QJExit() => EngineLog.Log("[SDKManager.QJExit] no account SDK object");

    /// <summary>Tells the account SDK the language; without an SDK object nothing happens.</summary>
    public void QJSetLanguage(int lanId) { }
}
