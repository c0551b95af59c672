using System.Globalization;
using Client.Platform;
using Engine;
using Lua;

// The calls into the account SDK, by method name on its activity. Without the activity each is skipped quietly.
public sealed partial class SDKManager
{
    /// <summary>Takes the platform's activity once; a failure while reading it is passed on.</summary>
    void InitMainJava()
    {
        if (sdk != null) return;
        sdk = PlatformServices.AcquireAccountSdk(SceneObject, OnSdkResult);
    }

    void Send(string method, params object?[] args) => sdk?.Call(method, args);

    string SendForText(string method) => sdk?.Call(method, []) as string ?? "";

    /// <summary>Only the retry after a failed initialisation result asks for it; the platform starts the SDK itself.</summary>
    internal void InitSDK() => Send("QJInitialize");

    [ScriptVisible]
    public void Login()
    {
        if (IsLogining) return;
        Send("QJLogin");
    }

    [ScriptVisible] public void LoginOut() => Send("QJLoginOut");
    [ScriptVisible] public void SwitchAccount() => Send("QJSwitchAccount");
    [ScriptVisible] public void BindAccount() => Send("QJBindAccount");
    [ScriptVisible] public void OpenUserCenter() => Send("QJOpenUserCenter");

    /// <summary>Also the way out when the application cannot go on, and from the update screen.</summary>
    [ScriptVisible] public void QJExit() => Send("QJExit");

    [ScriptVisible]
    public void ContactCustomerService(string roleId) => Send("QJCustomerService", SdkJson.Object(("serverId", SDKLogicManager.Instance.serverId)));

    [ScriptVisible] public void FrequentlyAskedQuestions(string roleId) => Send("QJFAQ");

    [ScriptVisible]
    public void QJSubmitRoleData(string roleId, string roleName, string roleLevel, string roleCTime, string zoneId, string zoneName)
    {
        if (sdk == null || SDKConfig.GetSDKType() != SDKEnumType.SDK_FR) return;
        Send("QJSubmitRoleData", SdkJson.Object(("roleId", roleId), ("roleName", roleName), ("roleLevel", roleLevel),
            ("roleCTime", roleCTime), ("zoneId", zoneId), ("zoneName", zoneName)));
    }

    [ScriptVisible] public void Pay(string payJsonData) => Send("QJPay", payJsonData);

    /// <summary>The goods, role and server travel inside the description; the further arguments are not sent.</summary>
    [ScriptVisible]
    public void Pay(string payJsonData, string GoodsID, string GoodsName, string RoleID, string ServerID, string Etc) => Pay(payJsonData);

    [ScriptVisible] public void FBInvite(string Content, string AppUrl, string ImageUrl) => Send("QJFaceBookInvite", Content, AppUrl, ImageUrl);

    [ScriptVisible]
    public void FBShare(string AppUrl, int ShareType) => Send("QJFaceBookShare", AppUrl, ShareType.ToString(CultureInfo.InvariantCulture));

    // The analytics calls take the activity first, so they reach it even in an edition without an account SDK; from
    // then on every other call reaches it too.
    [ScriptVisible]
    public void QJFaceBookLogPurchase(string Money)
    {
        InitMainJava();
        Send("QJFaceBookLogPurchase", Money);
    }

    [ScriptVisible]
    public void QJFaceBookLogEvent(string EventName)
    {
        InitMainJava();
        Send("QJFaceBookLogEvent", EventName);
    }

    [ScriptVisible]
    public void QJLogEvent(int eventKey)
    {
        InitMainJava();
        if (sdk == null) EngineLog.Error("QJLogEvent Error: no sdk!");
        else Send("QJLogEvent", eventKey);
    }

    [ScriptVisible]
    public void QJFirebaseLogCustomEvent(string EventName)
    {
        InitMainJava();
        Send("QJFirebaseLogCustomEvent", EventName);
    }

    [ScriptVisible] public string QJGetUserInfo() => IsSolvaro() ? SendForText("QJGetUserInfo") : "";
    [ScriptVisible] public string QJGetUDID() => IsSolvaro() ? SendForText("QJGetUDID") : "";
    [ScriptVisible] public string QJGetIDFA() => "";

    [ScriptVisible] public void QJTrackEvent_RoleLogin(string roleId, string serverId, string vip, string level) => SendSolvaro(nameof(QJTrackEvent_RoleLogin), roleId, serverId, vip, level);
    [ScriptVisible] public void QJTrackEvent_RoleUpdate(string roleId, string serverId, string vip, string level) => SendSolvaro(nameof(QJTrackEvent_RoleUpdate), roleId, serverId, vip, level);
    [ScriptVisible] public void QJTrackEvent_RoleLogout(string roleId, string serverId, string vip, string level) => SendSolvaro(nameof(QJTrackEvent_RoleLogout), roleId, serverId, vip, level);
    [ScriptVisible] public void QJTrackEvent_RoleCreate(string roleId, string serverId, string vip, string level) => SendSolvaro(nameof(QJTrackEvent_RoleCreate), roleId, serverId, vip, level);
    [ScriptVisible] public void QJTrackEvent_AD(string eventName) => SendSolvaro(nameof(QJTrackEvent_AD), eventName);

    /// <summary>The engine's system-language id of the current language.</summary>
    [ScriptVisible] public void QJSetLanguage(int lanId) => SendSolvaro(nameof(QJSetLanguage), lanId);

    [ScriptVisible] public void ShowAccountMgr() { }

    /// <summary>Only the one SDK kind takes these; the lookup is skipped without an activity.</summary>
    void SendSolvaro(string method, params object?[] args)
    {
        if (sdk != null && IsSolvaro()) Send(method, args);
    }
}
