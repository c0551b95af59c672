using Engine;

/// <summary>Stand-in for the account SDK bridge until its own subsystem comes: there is no SDK object.</summary>
public sealed class SDKManager : IMonoMgr
{
    const string NoSdk = "no account SDK object";

    public override bool Init() => StandIn.Init(this);

    /// <summary>Asks the account SDK to end the application; without an SDK object nothing happens.</summary>
    public void QJExit() => EngineLog.Log($"[SDKManager.QJExit] {NoSdk}");

    /// <summary>Tells the account SDK the language; without an SDK object nothing happens.</summary>
    public void QJSetLanguage(int lanId) { }

    // The role events go to the account SDK only; without one they are logged and go nowhere.
    public void QJTrackEvent_RoleCreate(string roleId, string serverId, string vip, string level) => Track(nameof(QJTrackEvent_RoleCreate), roleId, serverId, vip, level);
    public void QJTrackEvent_RoleLogin(string roleId, string serverId, string vip, string level) => Track(nameof(QJTrackEvent_RoleLogin), roleId, serverId, vip, level);
    public void QJTrackEvent_RoleUpdate(string roleId, string serverId, string vip, string level) => Track(nameof(QJTrackEvent_RoleUpdate), roleId, serverId, vip, level);
    public void QJTrackEvent_RoleLogout(string roleId, string serverId, string vip, string level) => Track(nameof(QJTrackEvent_RoleLogout), roleId, serverId, vip, level);

    static void Track(string operation, string roleId, string serverId, string vip, string level) =>
        EngineLog.Log($"[SDKManager.{operation}] {roleId}, {serverId}, {vip}, {level}: {NoSdk}");
}
