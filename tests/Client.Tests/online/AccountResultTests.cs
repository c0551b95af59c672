/*
 * Covers the answers an account SDK sends back: initialisation, login, logout, exit, account
 * switch, payment and session id. An answer is a JSON text given to a named handler, and the tests
 * check what it causes: a callback to the scripts, an error line, a repeated call, or stored
 * account data. Codes 0 to 3 stand for success, failure, cancel and processing. A login passes
 * through the SDK manager, which reads the members, to the logic manager, which completes it. The
 * world is shared within a test, so earlier answers influence later ones unless they are
 * forgotten.
 */
using Engine;

namespace Client.Tests.Online;

public sealed class AccountResultTests : IDisposable
{
    readonly SdkWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// This text has all the members a login needs. It is also compared by value further down to
    /// pick out the one row that must store an account.
    /// </summary>
    const string FullLogin = """{"code":0,"uid":"u7","token":"t7","type":"mail","uname":"Ann"}""";

    /// <summary>Handler, its three keys, the call it sends again after a failure, and what the scripts hear on success.</summary>
    static readonly (string handler, string failure, string cancel, string processing, string retry, string success, string successHeard)[] Handlers =
    [
        ("OnInitSDKResult", "PlatformInitFailed", "PlatformInitCancel", "PlatformInitProcessing", "QJInitialize", """{"code":0}""", ""),
        ("OnLoginResult", "PlatformLoginFailed", "PlatformLoginCancel", "PlatformLoginProcessing", "QJLogin", FullLogin, "LoginResultCallBack()"),
        ("OnLogoutResult", "PlatformLogoutFailed", "PlatformLogoutCancel", "PlatformLogoutProcessing", "QJLoginOut", """{"code":0}""", "ChannelSDKModule.OnLogout()"),
        ("OnExitResult", "PlatformExitFailed", "PlatformExitCancel", "PlatformExitProcessing", "QJExit", """{"code":0}""", ""),
        ("OnSwitchAccountResult", "PlatformSwitchAccountFailed", "PlatformSwitchAccountCancel", "PlatformSwitchAccountProcessing", "QJSwitchAccount", """{"code":0}""", ""),
    ];

    /// <summary>
    /// Handler, result text, what the scripts hear, the error line (empty: none), the call sent again (empty: none), and
    /// whether an exit under way is still under way after the result.
    /// </summary>
    public static TheoryData<string, string, string, string, string, bool> Results()
    {
        // Five handlers with eight rows each, and two rows added after the loop, make 42 cases.
        var rows = new TheoryData<string, string, string, string, string, bool>();
        foreach (var (h, failure, cancel, processing, retry, success, successHeard) in Handlers)
        {
            string Heard(string key) => $"OnRequestError({key},,false)";
            rows.Add(h, success, successHeard, "", "", false);
            // Code 1 is the one answer that sends the call again; it also reports the failure key
            // and logs the message.
            rows.Add(h, """{"code":1,"message":"denied"}""", Heard(failure), $"SDKManager.{h} Fail! channelId=1001, message=denied", retry, false);
            rows.Add(h, """{"code":2}""", Heard(cancel), "", "", false);
            // Code 3 keeps an exit under way, whereas codes 0, 1, 2 and 9 end it.
            rows.Add(h, """{"code":3}""", Heard(processing), "", "", true);
            // An unknown code is reported under the failure key but not sent again.
            rows.Add(h, """{"code":9}""", Heard(failure), $"SDKManager.{h} code unknow! channelId=1001, code=9", "", false);
            // A null code leaves the exit state alone, and the login has a key of its own for it.
            // The logged JSON must show the token masked.
            rows.Add(h, """{"code":null,"token":"t7"}""", Heard(h == "OnLoginResult" ? "LoginServerError" : failure),
                $$"""SDKManager.{{h}} jsonData[code] null! channelId=1001, json={"code":null,"token":"***"}""", "", true);
            rows.Add(h, "denied", Heard(failure), $"SDKManager.{h} jsonData null! channelId=1001, json=denied", "", true);
            // A code of the wrong type, even the text "0", stops the handler: it is logged, but
            // the scripts hear nothing.
            rows.Add(h, """{"code":"0"}""", "", $"SDKManager.{h} jsonData error! ex=the value is a String, not a number", "", true);
        }
        // Without a message the failure is logged with the whole text; the initialisation's line has one mark less.
        rows.Add("OnInitSDKResult", """{"code":1}""", "OnRequestError(PlatformInitFailed,,false)",
            """SDKManager.OnInitSDKResult jsonData[message] null! channelId=1001, json={"code":1}""", "QJInitialize", false);
        // The session member is masked in the log just as the token is.
        rows.Add("OnLoginResult", """{"code":1,"session":"s9"}""", "OnRequestError(PlatformLoginFailed,,false)",
            """SDKManager.OnLoginResult jsonData[message] null!! channelId=1001, json={"code":1,"session":"***"}""", "QJLogin", false);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Results))]
    public void Each_result_is_reported_logged_and_retried_as_its_code_says(string handler, string result, string heard, string error, string retry, bool stillExiting)
    {
        // The flag is raised before the answer so that a row can tell a handler that clears it
        // from one that leaves it alone.
        world.Sdk.isExit = true;
        world.Forget();
        world.Account.Answer(handler, result);

        Assert.Equal(heard.Length == 0 ? [] : [heard], world.Heard());
        Assert.Equal(error.Length == 0 ? [] : [error], world.Errors());
        Assert.Equal(retry.Length == 0 ? [] : [retry], world.Account.Methods);
        if (handler == "OnExitResult") Assert.Equal(stillExiting, world.Sdk.isExit);
        if (handler == "OnLoginResult") Assert.Equal(result == FullLogin ? "u7" : "", world.Sdk.Uid);
        // Quitting is requested for a successful exit and for no other row, including the
        // successes of the other handlers.
        Assert.Equal(handler == "OnExitResult" && result.StartsWith("""{"code":0"""), Application.IsQuitRequested);
    }

    [Fact]
    public void A_full_login_stores_the_account_and_tells_the_scripts_once()
    {
        world.Forget();
        world.Account.Answer("OnLoginResult", FullLogin);

        Assert.Equal(["LoginResultCallBack()"], world.Heard());
        // The account is held in two places, the SDK manager and the logic manager, and both must
        // agree after a login.
        Assert.Equal(("u7", "t7", "mail", "Ann"), (world.Sdk.Uid, world.Sdk.Token, world.Sdk.loginType, world.Sdk.uname));
        Assert.Equal(("u7", "t7", "English"), (SDKLogicManager.Instance.uid, SDKLogicManager.Instance.token, SDKLogicManager.Instance.lan));
    }

    [Theory]
    [InlineData("""{"code":0,"token":"t7","type":"mail","uname":"Ann"}""", "uid", "GetLoginUsernameEmpty")]
    [InlineData("""{"code":0,"uid":"u7","token":null,"type":"mail","uname":"Ann"}""", "token", "LoginUserDataError")]
    [InlineData("""{"code":0,"uid":"u7","token":"t7","uname":"Ann"}""", "type", "LoginPlatformError")]
    [InlineData("""{"code":0,"uid":"u7","token":"t7","type":"mail"}""", "uname", "UserNickNameError")]
    public void A_login_missing_a_member_reports_its_key_and_keeps_no_account(string result, string member, string key)
    {
        // A complete login comes first, so the empty id and token at the end prove that a faulty
        // answer wipes the earlier account instead of leaving it in use.
        world.Account.Answer("OnLoginResult", FullLogin);
        world.Forget();
        world.Account.Answer("OnLoginResult", result);

        Assert.Equal([$"OnRequestError({key},,false)"], world.Heard());
        var error = Assert.Single(world.Errors());
        Assert.StartsWith($"SDKManager.OnLoginResult jsonData[{member}] null! channelId=1001, json=", error);
        // The error line quotes the JSON it received, so the token in it has to be masked.
        Assert.DoesNotContain("t7", error);
        Assert.Equal(("", ""), (world.Sdk.Uid, world.Sdk.Token));
    }

    [Fact]
    public void A_login_member_of_another_type_stops_the_handler_without_a_key()
    {
        world.Forget();
        world.Account.Answer("OnLoginResult", """{"code":0,"uid":7,"token":"t7","type":"mail","uname":"Ann"}""");

        // Unlike a missing or null member, one of the wrong type gives the scripts no key, just a
        // logged error.
        Assert.Empty(world.Heard());
        Assert.Equal(["SDKManager.OnLoginResult jsonData error! ex=the member \"uid\" is a Number, not a text"], world.Errors());
    }

    [Theory]
    [InlineData("", "t7", "UserIdEmpty")]
    [InlineData("u7", "", "UserTokenEmpty")]
    public void The_login_completes_only_with_an_account_and_a_token(string uid, string token, string key)
    {
        world.Forget();
        // This calls the logic manager directly, because the SDK manager's own checks are not the
        // subject here. Its id must stay "0", the value for no completed login.
        SDKLogicManager.Instance.OnLoginResult(uid, token);

        Assert.Equal([$"OnRequestError({key},,false)"], world.Heard());
        Assert.Equal("0", SDKLogicManager.Instance.uid);
    }

    [Fact]
    public void The_login_completes_only_in_a_language()
    {
        // A language row without a name, as a broken package list gives one.
        Localization.AddLocalizeInfo("", "", "", 99, "unnamed");
        Localization.ResetCurrentLocalize(99);
        world.Forget();
        // The answer is complete, so the nameless current language is the one thing that can stop
        // the login.
        world.Account.Answer("OnLoginResult", FullLogin);

        Assert.Equal(["OnRequestError(LanguageError,,false)"], world.Heard());
        Assert.Equal("0", SDKLogicManager.Instance.uid);
    }

    [Fact]
    public void Failures_in_a_row_are_sent_again_three_times_then_left_to_the_scripts()
    {
        const string failed = """{"code":1,"message":"busy"}""";
        world.Forget();
        // Failures one to three each send the login again; the fourth is logged and goes no
        // further, which keeps a refusing SDK from being asked endlessly.
        for (var i = 0; i < 4; i++) world.Account.Answer("OnLoginResult", failed);

        Assert.Equal(["QJLogin", "QJLogin", "QJLogin"], world.Account.Methods);
        Assert.Equal("SDKManager.OnLoginResult failed 4 times in a row; not asking the SDK again! channelId=1001", world.Errors().Last());

        // Any other answer ends the run of failures: the next one is sent again.
        world.Account.Answer("OnLoginResult", """{"code":2}""");
        world.Account.Answer("OnLoginResult", failed);
        // Three repeats came from the first run. The cancel answer resets the count, so the
        // failure after it adds a fourth.
        Assert.Equal(4, world.Account.Methods.Count);
    }

    [Fact]
    public void Payment_results_reach_the_purchase_function_before_their_key_and_are_never_sent_again()
    {
        world.Forget();
        // The six answers are success, cancel, failure, a text that is not JSON, JSON without a
        // code, and a code that is no integer. The first three reach the purchase function with
        // their code, the next two produce just a key, and the last is only logged.
        foreach (var result in new[] { """{"code":0}""", """{"code":2}""", """{"code":1,"message":"card"}""", "x", """{"message":"m"}""", """{"code":1.5}""" })
            world.Account.Answer("OnPayResult", result);

        // The sequence is compared as a whole, which also fixes the order: the purchase function
        // hears the code before the scripts hear the matching key.
        Assert.Equal([
            "GetPurchaseResultCallBack(0)",
            "GetPurchaseResultCallBack(2)", "OnRequestError(PlatformPayCancel,,false)",
            "GetPurchaseResultCallBack(1)", "OnRequestError(PlatformPayFailed,,false)",
            "OnRequestError(PayResultProblem,,false)",
            "OnRequestError(PayResultError,,false)",
        ], world.Heard());
        Assert.Equal("SDKManager.OnPayResult jsonData error! ex=the number 1.5 is no 32-bit integer", world.Errors().Last());
        Assert.Empty(world.Account.Methods);
    }

    [Fact]
    public void The_session_id_road_logs_in_with_the_account_the_scripts_address_names()
    {
        using var web = DevServer.WebApiServer.Start(new DevServer.WebApiOptions());
        world.Forget();
        // A session id with a failure code and a success code with an empty id are both ignored,
        // so neither may reach the scripts.
        world.Account.Answer("OnGetSidResult", """{"code":1,"sid":"s1"}""");
        world.Account.Answer("OnGetSidResult", """{"code":0,"sid":""}""");
        Assert.Empty(world.Heard());

        world.Account.Answer("OnGetSidResult", """{"code":0,"sid":"s7"}""");
        Assert.Equal(["OnCallBackGetSid(s7)"], world.Heard());
        // The session id is stored as the token before any user data has been fetched.
        Assert.Equal("s7", world.Sdk.Token);

        world.Lua.DoString($"Core.Instance.SDKMgr:UseSidGetUserInfo('{web.BaseUrl}userinfo?sid=s7')");
        // The user data comes over a web request, so frames are run until a second callback is
        // heard.
        world.FramesUntil(() => world.Heard().Count > 1);
        Assert.Equal(["OnCallBackGetSid(s7)", "LoginResultCallBack()"], world.Heard());
        // The id and name are there once the web answer has been handled, while the token is still
        // the session id. The login then completes in the logic manager like any other.
        Assert.Equal(("1001", "Dev player", "1001", "s7"), (world.Sdk.Uid, world.Sdk.uname, SDKLogicManager.Instance.uid, SDKLogicManager.Instance.token));
        // Exactly one request may reach the server, and it must carry the session id from the
        // address the scripts gave.
        Assert.Equal("s7", web.Requests().Single().Parameters["sid"]);
    }
}
