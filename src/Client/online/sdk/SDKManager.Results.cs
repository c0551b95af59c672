/*
 * Receives the account SDK's answers and turns them into reports, script calls, retries and the
 * logged-in account. OnSdkResult picks the handler by name, and most handlers pass their
 * ResultKind to HandleResult, which reads the code and branches on it. A successful login stores
 * Uid and Token and goes on to SDKLogicManager, which calls back OnLoginResultFinish. The
 * session-id road reaches the same point in two steps: OnGetSidResult stores the Token, then
 * UseSidGetUserInfo fetches the uid that belongs to it. Failed answers are counted per handler in
 * failuresInARow, which limits the retries.
 */
using System.Text.Json;
using Engine;
using Lua;

// The account SDK's answers: one JSON text each, handed to a result handler by name on the main thread.
public sealed partial class SDKManager
{
    public const int DefaultResultRetries = 3;

    /// <summary>
    /// How many times in a row a call is sent again after the SDK answered it failed; the next failure after that is
    /// logged and left to the scripts, so an SDK that keeps failing is not asked forever.
    /// </summary>
    public static int MaxResultRetries { get; set; } = DefaultResultRetries;

    /// <summary>One kind of answer: its handler's name, the keys it reports and what it sends again after a failure.</summary>
    sealed record ResultKind(string Handler, string Failure, string Cancel, string Processing, Action<SDKManager>? Retry)
    {
        /// <summary>
        /// Both keys fall back to Failure unless a kind sets its own: a login answer that is no
        /// JSON reports PlatformLoginFailed, one without a code LoginServerError.
        /// </summary>
        public string NotJson { get; init; } = Failure;
        public string NoCode { get; init; } = Failure;

        /// <summary>Every handler but one ends this line with two marks.</summary>
        public string MessageMissingMarks { get; init; } = "!!";
    }

    static readonly ResultKind InitResult = new(nameof(OnInitSDKResult), "PlatformInitFailed", "PlatformInitCancel", "PlatformInitProcessing", m => m.InitSDK())
        { MessageMissingMarks = "!" };
    static readonly ResultKind LoginResult = new(nameof(OnLoginResult), "PlatformLoginFailed", "PlatformLoginCancel", "PlatformLoginProcessing", m => m.Login())
        { NoCode = "LoginServerError" };
    static readonly ResultKind LogoutResult = new(nameof(OnLogoutResult), "PlatformLogoutFailed", "PlatformLogoutCancel", "PlatformLogoutProcessing", m => m.LoginOut());
    static readonly ResultKind ExitResult = new(nameof(OnExitResult), "PlatformExitFailed", "PlatformExitCancel", "PlatformExitProcessing", m => m.QJExit());
    static readonly ResultKind SwitchAccountResult = new(nameof(OnSwitchAccountResult), "PlatformSwitchAccountFailed", "PlatformSwitchAccountCancel",
        "PlatformSwitchAccountProcessing", m => m.SwitchAccount());
    /// <summary>
    /// Without a retry action a failed payment is reported and logged but not sent again.
    /// </summary>
    static readonly ResultKind PayResult = new(nameof(OnPayResult), "PlatformPayFailed", "PlatformPayCancel", "PlatformPayProcessing", null)
        { NotJson = "PayResultProblem", NoCode = "PayResultError" };

    /// <summary>Failed answers in a row, by handler.</summary>
    readonly Dictionary<string, int> failuresInARow = new();

    /// <summary>Where the platform delivers an answer, by the name of its handler.</summary>
    internal void OnSdkResult(string handler, string json)
    {
        // The cases follow the method names through nameof, so renaming a handler also changes the
        // text the platform has to send.
        switch (handler)
        {
            case nameof(OnInitSDKResult): OnInitSDKResult(json); break;
            case nameof(OnLoginResult): OnLoginResult(json); break;
            case nameof(OnLogoutResult): OnLogoutResult(json); break;
            case nameof(OnExitResult): OnExitResult(json); break;
            case nameof(OnSwitchAccountResult): OnSwitchAccountResult(json); break;
            case nameof(OnGetSidResult): OnGetSidResult(json); break;
            case nameof(OnPayResult): OnPayResult(json); break;
            case nameof(OnBindResult): OnBindResult(json); break;
            case nameof(OnFBInviteResult): OnFBInviteResult(json); break;
            case nameof(OnFBShareResult): OnFBShareResult(json); break;
            default: EngineLog.Error($"[SDKManager.OnSdkResult] the account SDK answered to {handler}, which is no result handler"); break;
        }
    }

    [ScriptVisible] public void OnInitSDKResult(string Info) => HandleResult(InitResult, Info);
    [ScriptVisible] public void OnLoginResult(string Info) => HandleResult(LoginResult, Info);
    [ScriptVisible] public void OnLogoutResult(string Info) => HandleResult(LogoutResult, Info);
    [ScriptVisible] public void OnExitResult(string Info) => HandleResult(ExitResult, Info);
    [ScriptVisible] public void OnSwitchAccountResult(string Info) => HandleResult(SwitchAccountResult, Info);
    public void OnPayResult(string Info) => HandleResult(PayResult, Info);

    // Answers the shell takes and does nothing with.
    public void OnBindResult(string Info) { }
    public void OnFBInviteResult(string Info) { }
    public void OnFBShareResult(string Info) { }

    /// <summary>
    /// SDKLogicManager calls this once it has accepted the uid, the token and the language,
    /// whichever login road they came by.
    /// </summary>
    [ScriptVisible] public void OnLoginResultFinish()
    {
        if (IsSet(loginResultCallBack)) loginResultCallBack!.Call();
    }

    void HandleResult(ResultKind kind, string? info)
    {
        var channel = SDKConfig.GetChannelId();
        // The elements read below belong to this document, so they must be used before the method
        // returns and disposes it.
        using var document = SdkJson.ParseObject(info, out _);
        if (document == null)
        {
            Report(kind.NotJson);
            EngineLog.Error($"SDKManager.{kind.Handler} jsonData null! channelId={channel}, json={LoggedJson.Of(info)}");
            return;
        }
        var json = document.RootElement;
        // This has to come before the code is handled: Login does nothing while IsLogining is set,
        // so the retry after a failure would otherwise be dropped. Uid and Token are emptied for a
        // cancelled or failed login too. Records compare by value, and the differing Handler names
        // keep the kinds apart.
        if (kind == LoginResult)
        {
            IsLogining = false;
            Uid = "";
            Token = "";
        }
        if (!SdkJson.Has(json, "code", out var codeMember))
        {
            Report(kind.NoCode);
            EngineLog.Error($"SDKManager.{kind.Handler} jsonData[code] null! channelId={channel}, json={LoggedJson.Of(info)}");
            return;
        }
        // A code that is no integer is only logged; no key is reported and no failure counted.
        if (!SdkJson.TryInt(codeMember, out var code, out var problem))
        {
            EngineLog.Error($"SDKManager.{kind.Handler} jsonData error! ex={problem}");
            return;
        }

        // A PROCESSING answer leaves isExit as it is, since the exit is still under way; another
        // code clears it before the switch acts.
        if (kind == ExitResult && code != PROCESSING) isExit = false;
        // The script gets the bare number for every readable code, unknown ones included, before
        // any key is reported.
        if (kind == PayResult && IsSet(getPurchaseResultCallBack)) getPurchaseResultCallBack!.Call(code);
        // Any other code ends the row, so only failures that directly follow each other count
        // towards the limit.
        if (code != FAILURE) failuresInARow[kind.Handler] = 0;
        switch (code)
        {
            case SUCCESS:
                Succeeded(kind, json, info!, channel);
                break;
            case FAILURE:
                Report(kind.Failure);
                EngineLog.Error(SdkJson.Has(json, "message", out var message)
                    ? $"SDKManager.{kind.Handler} Fail! channelId={channel}, message={(message.ValueKind == JsonValueKind.String ? message.GetString() : message.GetRawText())}"
                    : $"SDKManager.{kind.Handler} jsonData[message] null{kind.MessageMissingMarks} channelId={channel}, json={LoggedJson.Of(info)}");
                RetryAfterFailure(kind, channel);
                break;
            case CANCEL:
                Report(kind.Cancel);
                break;
            case PROCESSING:
                Report(kind.Processing);
                break;
            // An unknown code reports the failure key but, unlike FAILURE, starts no retry.
            default:
                Report(kind.Failure);
                EngineLog.Error($"SDKManager.{kind.Handler} code unknow! channelId={channel}, code={code}");
                break;
        }
    }

    void Succeeded(ResultKind kind, JsonElement json, string info, int channel)
    {
        // For the other kinds success needs no step here; a payment's code has already gone to the
        // script callback.
        if (kind == LoginResult) LoginSucceeded(json, info, channel);
        else if (kind == LogoutResult) ScriptInterface.Call("ChannelSDKModule.OnLogout", true);
        else if (kind == ExitResult) Application.Quit();
    }

    void RetryAfterFailure(ResultKind kind, int channel)
    {
        if (kind.Retry == null) return;
        // With a limit of 3, the first three failures find 0, 1 and 2, store 1, 2 and 3 and send
        // the call again. The fourth finds 3, logs "failed 4 times" and sets the count back to 0,
        // so a later attempt gets its full retries. A limit of 0 gives up on the first failure.
        var failures = failuresInARow.GetValueOrDefault(kind.Handler);
        if (failures >= MaxResultRetries)
        {
            failuresInARow[kind.Handler] = 0;
            EngineLog.Error($"SDKManager.{kind.Handler} failed {failures + 1} times in a row; not asking the SDK again! channelId={channel}");
            return;
        }
        // Stored before the call, so that an answer arriving during it would already see the new
        // count.
        failuresInARow[kind.Handler] = failures + 1;
        kind.Retry(this);
    }

    static readonly (string member, string key)[] LoginMembers =
        [("uid", "GetLoginUsernameEmpty"), ("token", "LoginUserDataError"), ("type", "LoginPlatformError"), ("uname", "UserNickNameError")];

    void LoginSucceeded(JsonElement json, string info, int channel)
    {
        // As with orders, the first missing member in table order decides the key.
        foreach (var (member, key) in LoginMembers)
        {
            if (SdkJson.Has(json, member)) continue;
            Report(key);
            EngineLog.Error($"SDKManager.OnLoginResult jsonData[{member}] null! channelId={channel}, json={LoggedJson.Of(info)}");
            return;
        }
        // Nothing is stored until all four texts are read, so a half-readable answer leaves Uid
        // and Token empty, as HandleResult set them.
        if (!SdkJson.TryText(json, "uid", out var uid, out var problem) || !SdkJson.TryText(json, "token", out var token, out problem)
            || !SdkJson.TryText(json, "type", out var type, out problem) || !SdkJson.TryText(json, "uname", out var name, out problem))
        {
            EngineLog.Error($"SDKManager.OnLoginResult jsonData error! ex={problem}");
            return;
        }
        Uid = uid;
        Token = token;
        loginType = type;
        uname = name;
        SDKLogicManager.Instance.OnLoginResult(Uid, Token);
    }

    /// <summary>The second login road: the SDK hands out a session id, which the scripts turn into the account.</summary>
    [ScriptVisible]
    public void OnGetSidResult(string Info)
    {
        using var document = SdkJson.ParseObject(Info, out _);
        if (document == null) return;
        var json = document.RootElement;
        // An answer that is unreadable, not SUCCESS or without a session id is dropped with no
        // report or log line.
        if (!SdkJson.Has(json, "code", out var code) || !SdkJson.TryInt(code, out var value, out _) || value != SUCCESS) return;
        if (!SdkJson.TryText(json, "sid", out var sid, out _) || sid.Length == 0) return;
        // Stored before the scripts are told, because UseSidGetUserInfo later logs in with this
        // Token and its reply brings none.
        Token = sid;
        CallBackGetSid(sid);
    }

    /// <summary>Asks the scripts' own address who holds the session id; a reply of success logs the account in.</summary>
    [ScriptVisible]
    public void UseSidGetUserInfo(string url) => Post(url, 0, text =>
    {
        if (string.IsNullOrEmpty(text))
        {
            EngineLog.Error($"[SDKManager.UseSidGetUserInfo]text error:{text}, url={LoggedUrl.Of(url)}");
            return;
        }
        using var document = SdkJson.ParseObject(text, out _);
        if (document == null || !SdkJson.TryText(document.RootElement, "result", out var result, out _) || result != "success") return;
        // Whether these could be read is not checked here; SDKLogicManager.OnLoginResult turns
        // away an empty uid and reports UserIdEmpty.
        SdkJson.TryText(document.RootElement, "uid", out var uid, out _);
        SdkJson.TryText(document.RootElement, "nickName", out var nickName, out _);
        Uid = uid;
        uname = nickName;
        SDKLogicManager.Instance.OnLoginResult(Uid, Token);
    });
}
