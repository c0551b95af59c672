/*
 * Drives entering a game and buying an item from the client to the account SDK, with a local
 * WebApiServer taking the requests. Launch builds a game on a given channel with a fixed clock
 * and, by default, a logged-in account. A test then calls EnterGame or PurchaseItem, and Sent runs
 * frames until the request has arrived and its reply is handled. After that the test compares the
 * request's parameters, the script calls in Heard, the SDK calls in Account and the error lines.
 * Replies can be replaced through web.Answer to reach the failure paths.
 */
using DevServer;

namespace Client.Tests.Online;

/// <summary>The signed requests against the web API stand-in, which recomputes each sign and checks the time.</summary>
public sealed class EnterGameAndOrderTests : IDisposable
{
    /// <summary>
    /// In seconds. Server and client are both set to it, so the time check does not depend on the
    /// real clock.
    /// </summary>
    const long Now = 1_700_000_000;

    readonly WebApiServer web = WebApiServer.Start(new WebApiOptions { GamePort = 7001, Clock = () => DateTimeOffset.FromUnixTimeSeconds(Now) });
    /// <summary>
    /// Kept for Dispose, and null when a test ends before Launch has built a game.
    /// </summary>
    SdkWorld? launched;

    public void Dispose()
    {
        // The game goes before the server it talks to.
        launched?.Dispose();
        web.Dispose();
    }

    /// <summary>A game on the edition, its clock at <see cref="Now"/>, logged in as u7 with the token tok@7 unless told not to.</summary>
    SdkWorld Launch(int channel, bool login = true)
    {
        launched = new SdkWorld(channel);
        // The extra 999 ms show that the time sent is cut to whole seconds: 1,700,000,000,999 ms
        // must go out as 1700000000, where rounding would give 1700000001.
        Util.WallClockMilliseconds = () => Now * 1000 + 999;
        // The SDK's answer is handed in directly without a Login call, so a QJLogin seen later in
        // a test was caused by the step under test.
        if (login) launched.Sdk.OnLoginResult("""{"code":0,"uid":"u7","token":"tok@7","type":"mail","uname":"Ann"}""");
        // Drops what the login left in the records, so tests can compare whole lists.
        launched.Forget();
        return launched;
    }

    /// <summary>The request as the stand-in took it, once its reply has been handled (the HTTP service holds no request then).</summary>
    WebApiRequest Sent(string endpoint, SdkWorld world)
    {
        // An arrived request alone is not enough, since its reply may still be on the way. The
        // empty processing queue tells that the client has dealt with it, so results may be
        // asserted right after this call.
        world.FramesUntil(() => web.Requests().Any(r => r.Endpoint == endpoint) && Core.Instance.Http!.mProcessingQueue.Count == 0);
        return web.Requests().Last(r => r.Endpoint == endpoint);
    }

    [Theory]
    [InlineData(1001, """{"uid":"u7","token":"tok@7"}""")]
    [InlineData(2002, """{"uid":"u7","token":"tok@7"}""")]
    [InlineData(1003, """{"uid":"u7","sid":"tok@7"}""")]
    [InlineData(1006, """{"bqid":"u7","acctoken":"tok@7"}""")]
    [InlineData(1007, """{"uid":"u7","session":"tok@7"}""")]
    [InlineData(1004, "")]
    [InlineData(1000, "")]
    public void Entering_sends_the_channels_login_parameter_signed_and_timed_and_hands_the_token_on(int channel, string sdkParam)
    {
        var world = Launch(channel);
        world.Sdk.EnterGame("7", web.BaseUrl + "entergame?");
        var request = Sent("entergame", world);

        // The member names inside sdkParam differ by channel, for example token for 1001, sid for
        // 1003 and session for 1007. Channels 1000 and 1004 send an empty value even though the
        // account is logged in.
        Assert.Equal((sdkParam, SDKConfig.GetServerSDKType(), "7", "1700000000"),
            (request.Parameters["sdkParam"], request.Parameters["sdkType"], request.Parameters["serverid"], request.Parameters["time"]));
        Assert.True(request.SignAccepted && request.TimeAccepted);
        var token = SDKLogicManager.Instance.strServerToken;
        Assert.StartsWith(WebApiServer.TokenPrefix, token);
        // The script gets result 0, the server's token and its message. The same token is kept in
        // strServerToken.
        Assert.Equal([$"GetEnterGameCallBack(0,{token},welcome)"], world.Heard());
        Assert.Equal(("7", web.BaseUrl + "entergame?"), (SDKLogicManager.Instance.serverId, SDKLogicManager.Instance.serverApi));
        // The shell's own lines; the listening script prints what it hears.
        Assert.DoesNotContain(world.World.Messages(), m => !m.StartsWith("heard ") && (m.Contains("tok@7") || m.Contains(token)));
    }

    [Fact]
    public void A_clock_far_from_the_servers_is_refused_and_the_account_logs_in_again()
    {
        var world = Launch(1001);
        // Puts the client 600 s ahead of the server. It must follow Launch, which sets the clock
        // itself.
        Util.WallClockMilliseconds = () => (Now + 600) * 1000;
        world.Sdk.EnterGame("7", web.BaseUrl + "entergame?");
        var request = Sent("entergame", world);

        // The sign covers the wrong time correctly, so the refusal comes from the time check
        // alone.
        Assert.True(request.SignAccepted);
        Assert.False(request.TimeAccepted);
        Assert.Equal(["OnRequestError(EnterGameErrorWithMessage,,false)"], world.Heard());
        Assert.Equal(["QJLogin"], world.Account.Methods);
    }

    /// <summary>The enter-game reply, what the scripts hear, the error line (empty: none) and the server token kept.</summary>
    [Theory]
    [InlineData("""{"result":"success"，"token":"tk"，"msg":"hi"}""", "GetEnterGameCallBack(0,tk,hi)", "", "tk")]
    [InlineData("""{"result":"busy","token":"kept","msg":"later"}""", "OnRequestError(EnterGameErrorWithMessage,,false)", "", "kept")]
    [InlineData("""{"result":"success","token":"tk"}""", "OnRequestError(RequestLoginAdditionalError,,false)",
        "SDKManager.OnEnterGame jsonData error! ex=the member \"msg\" is missing", "")]
    [InlineData("""{"msg":7}""", "OnRequestError(RequestLoginResultError,,false) OnRequestError(RequestLoginVerificationError,,false)",
        "SDKManager.OnEnterGame jsonData error! ex=the member \"result\" is missing", "")]
    [InlineData("<html>busy</html>", "OnRequestError(EnterGameErrorWithMessage,,false)", "SDKManager.OnEnterGame jsonData error! ex=", "")]
    public void The_enter_game_reply_is_read_member_by_member(string reply, string heard, string error, string token)
    {
        web.Answer("entergame", reply);
        var world = Launch(1001);
        world.Sdk.EnterGame("7", web.BaseUrl + "entergame?");
        Sent("entergame", world);

        // A case may expect several calls, written with a space between them; this works because
        // no expected call contains a space itself.
        Assert.Equal(heard.Split(' '), world.Heard());
        if (error.Length == 0) Assert.Empty(world.Errors());
        else Assert.StartsWith(error, Assert.Single(world.Errors()));
        // A complete reply leaves its token behind even when the result is not success, as with
        // "kept". When msg is missing the token is not taken, although the reply held one.
        Assert.Equal(token, SDKLogicManager.Instance.strServerToken);
        // A new login is expected just where a readable reply carries a result other than success.
        // The HTML reply gives the scripts the same error key but asks for no login.
        Assert.Equal(heard.Contains("EnterGameErrorWithMessage") && reply.StartsWith('{') ? ["QJLogin"] : [], world.Account.Methods);
    }

    [Theory]
    [InlineData("", "api", "ServerIdError", "[SDKLogicManager.EnterGame]serverId empty:")]
    [InlineData("7", "", "ServerApiError", "[SDKLogicManager.EnterGame]serverApi empty:")]
    public void Entering_needs_a_server_and_its_address(string serverId, string serverApi, string key, string error)
    {
        var world = Launch(1001);
        world.Sdk.EnterGame(serverId, serverApi);

        // Each case leaves one of the two arguments empty, and the key tells the scripts which
        // one.
        Assert.Equal([$"OnRequestError({key},,false)"], world.Heard());
        Assert.Equal([error], world.Errors());
    }

    [Fact]
    public void An_order_carries_its_values_as_given_with_the_sign_over_them()
    {
        // Without a login the order goes out with uid 0 and an empty object as sdkParam.
        var world = Launch(1001, login: false);
        // EnterGame has not run here, so the server id an order needs is set by hand.
        SDKLogicManager.Instance.serverId = "7";
        world.Sdk.PurchaseItem(web.BaseUrl + "order?", "gem", "r9", "Ann", "Gems");
        var request = Sent("order", world);
        var code = SDKConfig.GetServerSDKType();

        // The sign is the MD5 of the bare values in the order of their parameter names, with
        // nothing between them: r9, Ann, the empty device id, gem, {}, the SDK code, 7 and 0. It
        // uses the unescaped {}, while the address carries %7B%7D.
        Assert.Equal($"?charguid=r9&charname=Ann&deviceid=&goodsid=gem&sdkParam=%7B%7D&sdkType={code}&srvid=7&uid=0&sign={Util.md5($"r9Anngem{{}}{code}70")}",
            request.Query);
        Assert.True(request.SignAccepted);
        Assert.Equal(["""{"goodsId":"gem","goodsName":"Gems","roleId":"r9","serverId":"7","orderId":"dev-order-1"}"""], world.Account.LastArgs("QJPay"));
    }

    [Fact]
    public void Values_with_address_characters_and_any_script_arrive_intact()
    {
        // Unescaped, the & and = would split the query into other parameters, and the + could be
        // read as a space.
        const string name = "A&B=C D+王";
        var world = Launch(1001);
        // Asked for first because the order carries the device id; in the test above, which skips
        // this call, deviceid is empty.
        world.Sdk.GetDeviceId();
        world.Sdk.PurchaseItem(web.BaseUrl + "order?", "g 1", "r&9", name, "x");
        var request = Sent("order", world);

        Assert.Equal((name, "g 1", "r&9", "u7", Engine.DeviceInfo.DeviceUniqueIdentifier),
            (request.Parameters["charname"], request.Parameters["goodsid"], request.Parameters["charguid"], request.Parameters["uid"], request.Parameters["deviceid"]));
        Assert.True(request.SignAccepted);
    }

    /// <summary>Channel, the purchase call (Lua), and what the SDK is asked to pay ("" for none).</summary>
    [Theory]
    [InlineData(1002, "'gem', 'r9', 'Ann', '5', 'Gems', 'pack'", """{"goodsId":"gem","goodsName":"Gems","roleId":"r9","serverId":"7","orderId":"dev-order-1"}""")]
    [InlineData(1003, "'gem', 'r9', 'Ann', 'Gems'", "{}")]
    [InlineData(1005, "'gem', 'r9', 'Ann', '5', 'Gems', 'pack'",
        """{"orderId":"dev-order-1","goodsName":"Gems","goodsId":"gem","serverId":"7","amount":"5","goodsType":"pack"}""")]
    [InlineData(1006, "'gem', 'r9', 'Ann', '5', '20', 'v3', '31', 'Wolves', 'North'",
        """{"orderId":"dev-order-1","amount":"5","balance":"20","gameVip":"v3","userLv":"31","userPartyName":"Wolves","roleName":"Ann","roleId":"r9","serverName":"North"}""")]
    [InlineData(1007, "'gem', 'r9', 'Ann', 'Gems'",
        """{"productId":"gem","gameOrderId":"dev-order-1","gameRoleId":"r9","gameServerId":"7","gamePaySuccessUrl":"{base}paid","gameExtraInfo":""}""")]
    [InlineData(1004, "'gem', 'r9', 'Ann', 'Gems'", "")]
    [InlineData(1000, "'gem', 'r9', 'Ann', 'Gems'", "")]
    public void Each_sdk_kind_is_asked_to_pay_with_its_own_description(int channel, string purchase, string description)
    {
        var world = Launch(channel);
        SDKLogicManager.Instance.serverId = "7";
        // Called from Lua because the argument list depends on the SDK kind: four, six or nine
        // values after the address.
        world.Lua.DoString($"Core.Instance.SDKMgr:PurchaseItem('{web.BaseUrl}order?', {purchase})");
        Sent("order", world);

        // One element is produced per QJPay call, so the comparison also proves that payment was
        // asked for exactly once, or not at all for an empty description. The {base} mark is
        // filled in here because the server's address is known only at run time.
        Assert.Equal(description.Length == 0 ? [] : [description.Replace("{base}", web.BaseUrl)],
            world.Account.Methods.Where(m => m == "QJPay").Select(_ => (string)world.Account.LastArgs("QJPay")[0]!));
        Assert.Empty(world.Heard());
        Assert.Empty(world.Errors());
    }

    /// <summary>The order reply, what the scripts hear, and the error line's start (empty: none).</summary>
    [Theory]
    [InlineData("""{"result":"fail","orderid":"","msg":"closed"}""", "OnRequestError(RechargeNotTurnedOn,,false)", "")]
    [InlineData("""{"result":"success","msg":"ok"}""", "OnRequestError(RequestPayOrderEmpty,,false)", "")]
    [InlineData("""{"result":"success","orderid":"o1","msg":"ok","token":"tok@7"}garbage""", "GetPurchaseResultCallBack(RequestPurchaseError)",
        "[OnPurchaseItem] parse json failed! json={\"result\":\"success\",\"orderid\":\"o1\",\"msg\":\"ok\",\"token\":\"***\"}garbage")]
    [InlineData("""{"result":"success","orderid":5,"msg":"ok"}""", "", "SDKManager.OnPurchaseItem jsonData error ex! json=")]
    public void An_order_reply_that_does_not_confirm_pays_nothing(string reply, string heard, string error)
    {
        web.Answer("order", reply);
        var world = Launch(1001);
        world.Sdk.PurchaseItem(web.BaseUrl + "order?", "gem", "r9", "Ann", "Gems");
        Sent("order", world);

        // Not split at spaces, since a case expects one call at most. With a numeric orderid the
        // scripts hear nothing and the error line is the sole sign of failure.
        Assert.Equal(heard.Length == 0 ? [] : [heard], world.Heard());
        // Text after the closing brace makes the whole reply invalid. The logged copy keeps that
        // text but shows the token's value as ***.
        if (error.Length == 0) Assert.Empty(world.Errors());
        else Assert.StartsWith(error, Assert.Single(world.Errors()));
        Assert.DoesNotContain("QJPay", world.Account.Methods);
    }

    [Fact]
    public void An_order_without_a_reply_tells_the_purchase_function_and_logs_no_values()
    {
        var world = Launch(1001);
        // Starting a server and disposing it gives a well-formed address at which nothing answers
        // any more.
        var gone = WebApiServer.Start(new WebApiOptions());
        var url = gone.BaseUrl + "order?";
        gone.Dispose();
        world.Sdk.PurchaseItem(url, "gem", "r9", "Ann", "Gems");
        world.FramesUntil(() => world.Heard().Count > 0);

        Assert.Equal(["GetPurchaseResultCallBack(RequestPurchaseError)"], world.Heard());
        // The line keeps the address and the parameter names, while each value, even an empty one,
        // is replaced by ***.
        Assert.Contains($"[SDKManager.StartPurchaseItem]text error:, url={url}charguid=***&charname=***&deviceid=***&goodsid=***&sdkParam=***&sdkType=***&srvid=***&uid=***&sign=***",
            world.Errors());
    }
}
