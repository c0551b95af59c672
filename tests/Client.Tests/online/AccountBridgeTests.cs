/*
 * Checks which account calls leave the game for the platform's activity, in what form, and how the
 * back key and the desktop and Android back ends behave. Each test builds its own world for a
 * channel number, which decides how calls are routed, and optionally picks the kind of activity
 * behind it. Calls go in through the SDK manager; the recording account shows what arrived there,
 * and the list of heard callbacks shows what came back to the scripts. Tests that look at a single
 * action first forget what starting up recorded.
 */
using System.Text.Json;
using Client.Platform;
using Engine;

namespace Client.Tests.Online;

public sealed class AccountBridgeTests
{
    /// <summary>
    /// The key is held for one frame and released for another, so a second press in the same test
    /// counts as a new one.
    /// </summary>
    static void PressBack(SdkWorld world)
    {
        Engine.Input.SetKey(KeyCode.Escape, true);
        world.World.Frame();
        Engine.Input.SetKey(KeyCode.Escape, false);
        world.World.Frame();
    }

    [Fact]
    public void An_edition_without_an_sdk_kind_reaches_the_activity_only_through_an_analytics_call()
    {
        using var world = new SdkWorld(1000);
        world.Sdk.Login();
        world.Sdk.QJExit();
        Assert.Empty(world.Account.Methods);
        Assert.False(world.Sdk.useSDK);

        // The order matters: the same login that went nowhere above gets through once the
        // analytics call has been made.
        world.Sdk.QJLogEvent(12);
        world.Sdk.Login();
        Assert.Equal(["QJLogEvent", "QJLogin"], world.Account.Methods);
        Assert.Equal([12], world.Account.LastArgs("QJLogEvent"));
    }

    [Fact]
    public void Without_an_activity_the_calls_go_nowhere_and_the_log_event_says_so()
    {
        using var world = new SdkWorld(1001, SdkWorld.Activity.Missing);
        world.Sdk.Login();
        world.Sdk.QJLogEvent(12);

        // The flag is true although nothing can receive the calls, so it does not tell whether a
        // call arrives. The login is dropped silently; the log event alone leaves an error.
        Assert.True(world.Sdk.useSDK);
        Assert.Equal(["QJLogEvent Error: no sdk!"], world.World.Errors());
    }

    [Theory]
    [InlineData(1003, true)]
    [InlineData(1001, false)]
    public void Role_data_goes_only_to_the_one_sdk_kind_that_takes_it_as_one_json_text(int channel, bool sent)
    {
        using var world = new SdkWorld(channel);
        // The quotes and the backslash would break a JSON text put together without escaping.
        world.Sdk.QJSubmitRoleData("r9", "Ann \"the\" Bold", "12", "1700000000", "7", "North\\East");

        Assert.Equal(sent, world.Account.Methods.Contains("QJSubmitRoleData"));
        if (!sent) return;
        var text = (string)world.Account.LastArgs("QJSubmitRoleData")[0]!;
        // The members are compared as a sequence, so their order in the text is fixed as well as
        // their names.
        Assert.Equal(["roleId", "roleName", "roleLevel", "roleCTime", "zoneId", "zoneName"],
            JsonDocument.Parse(text).RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Equal("Ann \"the\" Bold", JsonDocument.Parse(text).RootElement.GetProperty("roleName").GetString());
    }

    [Fact]
    public void Customer_service_gets_the_server_entered_as_json_and_the_solvaro_queries_ask_the_sdk()
    {
        using var world = new SdkWorld(1007);
        SDKLogicManager.Instance.serverId = "s\"7";
        world.Sdk.ContactCustomerService("r1");

        Assert.Equal("""{"serverId":"s\"7"}""", world.Account.LastArgs("QJCustomerService")[0]);
        Assert.Equal([10], world.Account.LastArgs("QJSetLanguage"));
        // The advertising id is answered with an empty text, while the other two queries return
        // what the SDK says.
        Assert.Equal(("from the SDK", "from the SDK", ""), (world.Sdk.QJGetUserInfo(), world.Sdk.QJGetUDID(), world.Sdk.QJGetIDFA()));
        Assert.True(world.Sdk.IsSupportSwitchAccount());
    }

    /// <summary>Channel, what the scripts hear, the calls the SDK gets, and whether an exit is then under way.</summary>
    [Theory]
    [InlineData(1001, "OnExitGameCallBack()", "", false)]
    [InlineData(1006, "OnExitGameCallBack()", "", false)]
    [InlineData(1003, "", "QJExit", true)]
    [InlineData(1007, "", "QJExit", false)]
    [InlineData(1008, "", "", false)]
    public void The_back_key_does_what_the_channel_asks(int channel, string heard, string calls, bool exiting)
    {
        using var world = new SdkWorld(channel);
        world.Forget();
        PressBack(world);

        // There are three outcomes: the scripts are told (1001 and 1006), the SDK is asked to exit
        // (1003 and 1007), or nothing happens (1008). Of the two that ask the SDK, 1003 alone
        // marks an exit as under way.
        Assert.Equal(heard.Length == 0 ? [] : [heard], world.Heard());
        Assert.Equal(calls.Length == 0 ? [] : [calls], world.Account.Methods);
        Assert.Equal(exiting, world.Sdk.isExit);
    }

    [Fact]
    public void An_exit_in_progress_holds_the_back_key_until_the_player_returns()
    {
        using var world = new SdkWorld(1003);
        PressBack(world);
        // Code 3 means still processing, so the exit stays under way and the second press sends
        // nothing. The scripts' ReturnGame call ends that state, and the third press asks the SDK
        // again.
        world.Account.Answer("OnExitResult", """{"code":3}""");
        world.Forget();
        PressBack(world);
        Assert.Empty(world.Account.Methods);
        Assert.True(world.Sdk.isExit);

        world.Lua.DoString("Core.Instance.SDKMgr:ReturnGame()");
        PressBack(world);
        Assert.Equal(["QJExit"], world.Account.Methods);
    }

    [Fact]
    public void The_desktop_account_answers_on_the_next_frame_with_this_machines_account_and_a_fresh_token()
    {
        using var world = new SdkWorld(1001, SdkWorld.Activity.Platform);
        world.Forget();
        world.Sdk.Login();
        world.Sdk.Pay("""{"orderId":"o1"}""");
        // Nothing may be heard within the calls themselves: the answers wait for the next frame
        // and then arrive in the order of the calls.
        Assert.Empty(world.Heard());

        world.World.Frame();
        Assert.Equal(["LoginResultCallBack()", "GetPurchaseResultCallBack(0)"], world.Heard());
        Assert.Equal(DesktopAccountSdk.Uid(), world.Sdk.Uid);
        Assert.Matches("^desktoken-[0-9a-f]{32}$", world.Sdk.Token);
        Assert.Equal(["QJLogin", "QJPay"], PlatformServices.Calls.Where(c => c.Service == nameof(DesktopAccountSdk)).Select(c => c.Operation));
        // The token is a credential, so no log message may contain it.
        Assert.DoesNotContain(world.World.Messages(), m => m.Contains(world.Sdk.Token));
    }

    [Fact]
    public void On_android_the_calls_go_by_name_to_the_players_current_activity()
    {
        var asked = new List<string>();
        object? Bridge(string target, string member, object?[] args)
        {
            asked.Add($"{target}.{member}({string.Join(",", args)})");
            return member == "currentActivity" ? "activity#1" : null;
        }
        using var world = new SdkWorld(1001, SdkWorld.Activity.Platform, androidBridge: Bridge);
        world.Sdk.Login();
        world.Sdk.FBShare("https://x.example/", 2);

        Assert.Contains("com.vantor3d.player.VantorPlayer.currentActivity()", asked);
        // Filtering by the handle leaves out the lookup of the activity and any other platform
        // calls.
        Assert.Equal(["activity#1.QJLogin()", "activity#1.QJFaceBookShare(https://x.example/,2)"], asked.Where(a => a.StartsWith("activity#1.")));
    }
}
