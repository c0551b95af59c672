/*
 * Passes game events on to the push analytics, the game analytics and the account SDK. Operations
 * meant for the two analytics services call Check first, which initialises the facade on first use
 * and refuses while statistics are off or initialisation failed. The role events reach the account
 * SDK through ToAccountSdk, which does not ask Check. Service calls run inside Guarded, one per
 * service, so an exception from one is logged and the next still gets its event. Register and
 * login also send the cached gender, age and role name, so those must be set beforehand.
 */
using Client.Platform;
using Engine;
using GameFramework;
using Lua;

public static partial class StatisticsInterface
{
    /// <summary>
    /// Sends the funnel event of the id, with <paramref name="checkExist"/> at most once per run. The id counts
    /// as sent before it is looked up, so one missing from the table is reported missing only once.
    /// </summary>
    [ScriptVisible]
    public static void UploadLog(int logId, bool checkExist = true)
    {
        // Check comes first, so even a call with an id of zero or below can trigger Init.
        if (!Check() || logId <= 0) return;
        if (checkExist && LogIDSended.Contains(logId)) return;
        try
        {
            // Recorded whatever checkExist says, so an unchecked send also blocks a later checked
            // one: UploadLog(7, false) followed by UploadLog(7) sends once. Clear empties the set
            // and lets the id go out again.
            LogIDSended.Add(logId);
            if (!mLogEventMap.TryGetValue(logId, out var info))
            {
                EngineLog.Error(string.Format(Invariant, "[StatisticsInterface.UploadLog] not find logid={0} in LogEvent.txt!", logId));
                return;
            }
            var name = info.jpushEvent;
            if (string.IsNullOrEmpty(name)) return;
            if (UseReyunSDK) Guarded(() => PlatformServices.GameAnalytics.SetEvent(name), "[UploadLog] reyun ex:");
            if (UseJPushSDK) Guarded(() => PlatformServices.PushAnalytics.CountEvent(name), "[UploadLog] jpush ex:");
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(Invariant, "[StatisticsInterface.UploadLog] logId={0}, ex={1}", logId, e.Message));
        }
    }

    /// <summary>Counts the event with the push analytics, then with the game analytics.</summary>
    [ScriptVisible]
    public static void AddCustomEvent(string eventKey)
    {
        if (!Check() || string.IsNullOrEmpty(eventKey)) return;
        if (UseJPushSDK) Guarded(() => PlatformServices.PushAnalytics.CountEvent(eventKey), "[StatisticsInterface.AddCustomEvent] jpush ex:");
        if (UseReyunSDK) Guarded(() => PlatformServices.GameAnalytics.SetEvent(eventKey), "[StatisticsInterface.AddCustomEvent] reyun ex:");
    }

    /// <summary>Account registration with the game analytics; an empty account type is "c" and the edition's channel id.</summary>
    [ScriptVisible]
    public static void CommonUserRegisterEvent(string account, string serverId, string accountType)
    {
        if (!Check() || !UseReyunSDK) return;
        Guarded(() =>
        {
            // Overwrites the captured parameter, so the debug line below shows the type actually
            // sent; a channel id of 12 gives "c12". Inside the guarded call, a failing lookup is
            // logged too.
            if (string.IsNullOrEmpty(accountType)) accountType = "c" + SDKConfig.GetChannelId().ToString(Invariant);
            // Until the setters are called, or after Clear, this sends Gender_Unknown, the age
            // "-1" and the role name "unknown".
            PlatformServices.GameAnalytics.Register(account, GenderToSend(), _ageCache.ToString(Invariant), serverId, accountType, _roleNameCache);
            if (GameBaseConfig.IsDebugBuild())
                EngineLog.Log(string.Format(Invariant, "[vantor][CommonUserRegisterEvent] account={0}, serverId={1}, accountType={2}",
                    account, serverId, accountType));
        }, "[CommonUserRegisterEvent]ex:");
    }

    /// <summary>Login with the game analytics, then with the push analytics under the login method or the edition's SDK kind.</summary>
    [ScriptVisible]
    public static void CommonGameLoginEvent(string account, string serverId, int level, string loginMethod)
    {
        if (!Check()) return;
        if (UseReyunSDK)
            Guarded(() =>
            {
                PlatformServices.GameAnalytics.Login(account, GenderToSend(), _ageCache.ToString(Invariant), serverId, level, _roleNameCache);
                // Reached only when Login returned without throwing, so this line in the log means
                // the call went through.
                if (GameBaseConfig.IsDebugBuild())
                    EngineLog.Log(string.Format(Invariant, "[vantor][CommonGameLoginEvent] account={0}, serverId={1}, level={2}",
                        account, serverId, level));
            }, "[CommonGameLoginEvent] 1 ex:");
        if (UseJPushSDK)
            Guarded(() =>
            {
                // An empty login method is replaced by the text of the SDK type, so the push
                // analytics gets a method name either way.
                var method = string.IsNullOrEmpty(loginMethod) ? SDKConfig.GetSDKType().ToString() : loginMethod;
                PlatformServices.PushAnalytics.LoginEvent(method, true);
            }, "[CommonGameLoginEvent] 2 ex:");
    }

    [ScriptVisible]
    public static void CommonRoleCreateEvent(string account, string roleId, string serverId, int level, string vip, string accountType)
    {
        // Registration may be skipped by Check or UseReyunSDK, yet the account SDK still gets the
        // role creation. The account type goes only to the registration, the role id and vip only
        // to the account SDK.
        CommonUserRegisterEvent(account, serverId, accountType);
        ToAccountSdk(sdk => sdk.QJTrackEvent_RoleCreate(roleId, serverId, vip, level.ToString(Invariant)), nameof(CommonRoleCreateEvent));
    }

    [ScriptVisible]
    public static void CommGameLoginEventEx(string account, string roleId, string serverId, int level, string loginMethod, string vip)
    {
        // Same split as for role creation: the analytics login obeys Check and the service
        // switches, the account SDK call below does not.
        CommonGameLoginEvent(account, serverId, level, loginMethod);
        ToAccountSdk(sdk => sdk.QJTrackEvent_RoleLogin(roleId, serverId, vip, level.ToString(Invariant)), nameof(CommGameLoginEventEx));
    }

    /// <summary>Goes to the account SDK even while statistics are off.</summary>
    [ScriptVisible]
    public static void CommonRoleUpdateEvent(string roleId, string serverId, string vip, int level) =>
        ToAccountSdk(sdk => sdk.QJTrackEvent_RoleUpdate(roleId, serverId, vip, level.ToString(Invariant)), nameof(CommonRoleUpdateEvent));

    /// <summary>Goes to the account SDK even while statistics are off.</summary>
    [ScriptVisible]
    public static void CommonRoleLogoutEvent(string roleId, string serverId, string vip, int level) =>
        ToAccountSdk(sdk => sdk.QJTrackEvent_RoleLogout(roleId, serverId, vip, level.ToString(Invariant)), nameof(CommonRoleLogoutEvent));

    /// <summary>
    /// Reported to the push analytics alone, with the arguments passed through unchanged, failed
    /// purchases included.
    /// </summary>
    [ScriptVisible]
    public static void AddPurchaseEvent(string purchaseGoodsid, string purchaseGoodsName, double purchasePrice, bool purchaseSuccess,
        string purchaseGoodsType, int purchaseGoodsCount, string currencyType)
    {
        if (!Check() || !UseJPushSDK) return;
        Guarded(() => PlatformServices.PushAnalytics.PurchaseEvent(purchaseGoodsid, purchaseGoodsName, purchasePrice, purchaseSuccess,
            purchaseGoodsType, purchaseGoodsCount, currencyType), "[StatisticsInterface.AddPurchaseEvent] ex:");
    }

    /// <summary>
    /// Init sets the configured channel, and Check has run Init by the time this call is made, so
    /// the name given here is applied after it.
    /// </summary>
    [ScriptVisible]
    public static void SetChannel(string channelName)
    {
        if (!Check() || !UseJPushSDK) return;
        Guarded(() => PlatformServices.PushAnalytics.SetChannel(channelName), "[StatisticsInterface.SetChannel] ex:");
    }

    /// <summary>
    /// Gated by Check alone; UseJPushSDK is not consulted.
    /// </summary>
    [ScriptVisible]
    public static void SetReportPeriod(int period)
    {
        if (!Check()) return;
        Guarded(() => PlatformServices.PushAnalytics.SetReportPeriod(period), "[StatisticsInterface.SetReportPeriod] ex:");
    }

    /// <summary>
    /// Replaces the mode Init derived from the build type; Check makes sure Init has run first, so
    /// it cannot overwrite this value later.
    /// </summary>
    [ScriptVisible]
    public static void SetDebug(bool enable)
    {
        if (!Check()) return;
        Guarded(() => PlatformServices.PushAnalytics.SetDebugMode(enable), "[StatisticsInterface.SetDebug] ex:");
    }

    /// <summary>Only male and female are passed as given; anything else is unknown.</summary>
    static int GenderToSend() => _genderCache is Gender_Male or Gender_Female ? _genderCache : Gender_Unknown;

    /// <summary>
    /// Without an SDK manager the event is dropped silently. The operation name serves only the
    /// error text, and callers pass it with nameof so that it follows a rename.
    /// </summary>
    static void ToAccountSdk(Action<SDKManager> call, string operation)
    {
        var sdk = Core.Instance.SDKMgr;
        if (sdk == null) return;
        Guarded(() => call(sdk), $"[StatisticsInterface.{operation}] ex:");
    }

    /// <summary>
    /// Callers fetch the service inside the delegate, so an exception from that lookup is caught as
    /// well. Only the message is logged, without type or stack trace, so the prefix has to identify
    /// the operation.
    /// </summary>
    static void Guarded(Action call, string errorPrefix)
    {
        try { call(); }
        catch (Exception e) { EngineLog.Error(errorPrefix + e.Message); }
    }
}
