using Client.Platform;
using Engine;
using Lua;

/// <summary>
/// The bridge between the scripts and the platform's account SDK: login and the other account calls go to the SDK's
/// activity by method name, and its answers come back by result handler name with one JSON text each, turned into
/// stored account data, a retry, a script callback or an error key for the scripts. It also holds the script
/// functions through which the server-list, enter-game and purchase requests report.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class SDKManager : IMonoMgr
{
    public const int SUCCESS = 0;
    public const int FAILURE = 1;
    public const int CANCEL = 2;
    public const int PROCESSING = 3;

    /// <summary>The edition has an account SDK; set by <see cref="UseSDK"/>.</summary>
    [ScriptVisible] public bool useSDK;

    [ScriptVisible] public bool IsLogining { get; private set; }

    /// <summary>The account of the last successful login; empty after a failed one.</summary>
    [ScriptVisible] public string Uid { get; private set; } = "";

    /// <summary>The token of the last successful login, or the session id of the last session-id result.</summary>
    [ScriptVisible] public string Token { get; private set; } = "";

    [ScriptVisible] public string loginType { get; private set; } = "";
    [ScriptVisible] public string uname { get; private set; } = "";

    /// <summary>Nothing in the shell sets it.</summary>
    [ScriptVisible] public string Sid { get; private set; } = "";

    LuaFunction? loginResultCallBack;
    LuaFunction? getServerListCallBack;
    LuaFunction? getServerListFinishCallBack;
    LuaFunction? getServerListFinishOldCallBack;
    LuaFunction? getServerListError;
    LuaFunction? enterGameCallBack;
    LuaFunction? getPurchaseResultCallBack;
    LuaFunction? requestError;
    LuaFunction? callBackServerRegion;
    LuaFunction? callBackRegionServerList;
    LuaFunction? callBackLastServer;
    LuaFunction? callBackGetCurrentServer;
    LuaFunction? callBackGetSid;
    LuaFunction? callBackExitGame;

    /// <summary>The first manager made.</summary>
    [ScriptVisible] public static SDKManager? Instance;

    /// <summary>The edition's channel id, read at creation; -1 when the configured id has no edition.</summary>
    public static int channelId = -1;

    /// <summary>An exit through the SDK is under way (the back key asked for it).</summary>
    internal bool isExit;

    /// <summary>The target of every bridge call; null without an account SDK or its activity.</summary>
    IAccountSdk? sdk;

    protected override void Awake()
    {
        Instance ??= this;
        Uid = "";
        Token = "";
        channelId = SDKConfig.GetChannelId();
        if (!UseSDK()) return;
        InitMainJava();
        Initialization();
        QJSetLanguage(Util.GetSystemLanguageID());
    }

    /// <summary>The scripts' tables of servers exist from here on.</summary>
    static void Initialization() => SDKLogicManager.Instance.Initialization();

    // One setter per script function slot: the new function replaces the one held, which is released.
    [ScriptVisible] public void LoginResultCallBack(LuaFunction? func) => ScriptHandles.Replace(ref loginResultCallBack, func);
    [ScriptVisible] public void GetServerListCallback(LuaFunction? func) => ScriptHandles.Replace(ref getServerListCallBack, func);
    [ScriptVisible] public void GetServerListFinishCallback(LuaFunction? func) => ScriptHandles.Replace(ref getServerListFinishCallBack, func);
    [ScriptVisible] public void GetServerListFinishOldCallBack(LuaFunction? func) => ScriptHandles.Replace(ref getServerListFinishOldCallBack, func);
    [ScriptVisible] public void GetServerListErrorCallBack(LuaFunction? func) => ScriptHandles.Replace(ref getServerListError, func);
    [ScriptVisible] public void GetEnterGameCallBack(LuaFunction? func) => ScriptHandles.Replace(ref enterGameCallBack, func);
    [ScriptVisible] public void GetPurchaseResultCallBack(LuaFunction? func) => ScriptHandles.Replace(ref getPurchaseResultCallBack, func);
    [ScriptVisible] public void OnRequestError(LuaFunction? func) => ScriptHandles.Replace(ref requestError, func);
    [ScriptVisible] public void OnCallBackServerRegion(LuaFunction? func) => ScriptHandles.Replace(ref callBackServerRegion, func);
    [ScriptVisible] public void OnCallBackRegionServerList(LuaFunction? func) => ScriptHandles.Replace(ref callBackRegionServerList, func);
    [ScriptVisible] public void OnCallBackLastServer(LuaFunction? func) => ScriptHandles.Replace(ref callBackLastServer, func);
    [ScriptVisible] public void OnCallBackGetCurrentServer(LuaFunction? func) => ScriptHandles.Replace(ref callBackGetCurrentServer, func);
    [ScriptVisible] public void OnCallBackGetSid(LuaFunction? func) => ScriptHandles.Replace(ref callBackGetSid, func);
    [ScriptVisible] public void OnExitGameCallBack(LuaFunction? func) => ScriptHandles.Replace(ref callBackExitGame, func);

    /// <summary>A slot the scripts set and whose VM still runs; an unset slot is skipped without a word.</summary>
    static bool IsSet(LuaFunction? slot) => slot is { IsAlive: true };

    /// <summary>
    /// Hands an SDK error key to the scripts' error function: native callers give no detail and false, scripts may
    /// give both. A script error is passed on to the caller.
    /// </summary>
    [ScriptVisible]
    public void RequestErrorReport(string message, string errorMessage, bool isLuaCall)
    {
        if (IsSet(requestError)) requestError!.Call(message ?? "", errorMessage ?? "", isLuaCall);
    }

    void Report(string key) => RequestErrorReport(key, "", false);

    /// <summary>Seconds to connect and to finish, for every web API request.</summary>
    const int RequestTimeout = 10;

    /// <summary>Posts the address (its parameters travel in it) at once; the reply text, or null when there is none.</summary>
    static void Post(string url, int tag, Action<string?> reply)
    {
        var http = Core.Instance.Http;
        if (http == null)
        {
            EngineLog.Error($"[SDKManager.Post] there is no HTTP service yet: url={LoggedUrl.Of(url)}");
            reply(null);
            return;
        }
        http.HttpPost(url ?? "", null, (text, _) => reply(text), false, tag, RequestTimeout, RequestTimeout);
    }

    [ScriptVisible]
    public bool UseSDK()
    {
        useSDK = SDKConfig.CheckUseSDK();
        return useSDK;
    }

    [ScriptVisible] public SDKEnumType GetSDKType() => SDKConfig.GetSDKType();
    [ScriptVisible] public int GetChannelId() => SDKConfig.GetChannelId();
    [ScriptVisible] public string GetChannelName() => SDKConfig.GetChannelName();
    [ScriptVisible] public string GetPackageName() => SDKConfig.GetPackageName(-1);
    [ScriptVisible] public int GetSDKConfigIndex() => SDKConfig.GetSDKConfigIndex();

    static bool IsSolvaro() => SDKConfig.GetSDKType() == SDKEnumType.SDK_Solvaro;

    [ScriptVisible] public bool IsSupportSwitchAccount() => IsSolvaro();
    [ScriptVisible] public bool IsSupportUserCenter() => IsSolvaro();
    [ScriptVisible] public bool IsSupportContactCS() => IsSolvaro();
    [ScriptVisible] public bool IsSupportFAQ() => IsSolvaro();

    [ScriptVisible] public string GetUserName() => uname;
    [ScriptVisible] public string GetSid() => Sid;
    [ScriptVisible] public string GetDeviceId() => SDKLogicManager.Instance.GetDeviceId();
    [ScriptVisible] public string GetLanguage() => SDKLogicManager.Instance.GetLanguage();
    [ScriptVisible] public string GetUserId() => SDKLogicManager.Instance.GetUserId();
    [ScriptVisible] public string GetServerToken() => SDKLogicManager.Instance.GetServerToken();

    [ScriptVisible] public void ExitGame() => Application.Quit();

    /// <summary>The player stayed: the back key may ask again.</summary>
    [ScriptVisible] public void ReturnGame() => isExit = false;

    [ScriptVisible] public void CallBackGetSid(string sid)
    {
        if (IsSet(callBackGetSid)) callBackGetSid!.Call(sid ?? "");
    }

    [ScriptVisible] public void CallBackExitGame()
    {
        if (IsSet(callBackExitGame)) callBackExitGame!.Call();
    }

    /// <summary>The platform's back key: what happens depends on the edition's channel.</summary>
    protected override void Update()
    {
        if (isExit || !Input.GetKeyDown(KeyCode.Escape)) return;
        switch (channelId)
        {
            case 1000 or 1001 or 1002 or 1004 or 1005 or 1006:
                CallBackExitGame();
                break;
            case 1003:
                isExit = true;
                QJExit();
                break;
            case 1007:
                QJExit();
                break;
        }
    }

    protected override void OnDestroy()
    {
        ScriptHandles.Release(ref loginResultCallBack);
        ScriptHandles.Release(ref getServerListCallBack);
        ScriptHandles.Release(ref getServerListFinishCallBack);
        ScriptHandles.Release(ref getServerListFinishOldCallBack);
        ScriptHandles.Release(ref getServerListError);
        ScriptHandles.Release(ref enterGameCallBack);
        ScriptHandles.Release(ref getPurchaseResultCallBack);
        ScriptHandles.Release(ref requestError);
        ScriptHandles.Release(ref callBackServerRegion);
        ScriptHandles.Release(ref callBackRegionServerList);
        ScriptHandles.Release(ref callBackLastServer);
        ScriptHandles.Release(ref callBackGetCurrentServer);
        ScriptHandles.Release(ref callBackGetSid);
        ScriptHandles.Release(ref callBackExitGame);
        if (Instance == this) Instance = null;
    }

    /// <summary>A fresh start for the next run in the same process.</summary>
    internal static void Reset()
    {
        Instance = null;
        channelId = -1;
        MaxResultRetries = DefaultResultRetries;
    }
}
