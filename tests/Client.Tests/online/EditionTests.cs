/*
 * Checks the edition table in SDKConfig and the lookups that pick the current row by the
 * configured channel. Tests of the lookups build a ClientWorld with a chosen start-up
 * configuration, load StaticConfig where one exists, then compare both the answers and the logged
 * error lines. One test takes the channel from the repository's own configuration and runs a login
 * and a payment through SdkWorld, playing the account SDK's answers by hand.
 */
using System.Text.Json;

namespace Client.Tests.Online;

public sealed class EditionTests
{
    [Fact]
    public void The_built_in_table_has_thirteen_editions_and_every_sdk_kind()
    {
        using var world = new ClientWorld();
        var rows = SDKConfig.sdkConfigGroup;

        Assert.Equal([1000, 1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009, 2000, 2001, 2002], rows.Select(r => r.channelId));
        Assert.Equal(Enum.GetValues<SDKEnumType>().Order(), rows.Select(r => r.sdkType).Distinct().Order());
        // Comparing the two conditions checks both directions: the server code is empty for
        // SDK_None rows and filled for the others.
        Assert.All(rows, r => Assert.Equal(r.sdkType == SDKEnumType.SDK_None, r.serverSDKType.Length == 0));
        Assert.All(rows, r => Assert.True(r.channelName.Length > 0 && r.packageName.Length > 0 && r.sdkPath.Length > 0 && r.keystore.Length > 0));
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_sample_edition_logs_in_with_uid_and_token_and_pays_through_the_sdk()
    {
        var config = File.ReadAllText(Path.Combine(ClientWorld.RepositoryRoot(), "content", "data", "StaticConfig.json"));
        // The channel is read from the content folder, so changing it there to an edition without
        // an account SDK breaks this test.
        using var world = new SdkWorld(JsonDocument.Parse(config).RootElement.GetProperty("SDKChannelId").GetInt32());
        world.Forget();

        world.Sdk.Login();
        world.Account.Answer("OnLoginResult", """{"code":0,"uid":"u7","token":"t7","type":"mail","uname":"Ann"}""");
        world.Sdk.Pay("""{"orderId":"o1"}""");
        world.Account.Answer("OnPayResult", """{"code":0}""");

        Assert.Equal(["QJLogin", "QJPay"], world.Account.Methods);
        Assert.Equal(("u7", "t7"), (world.Sdk.Uid, world.Sdk.Token));
        Assert.Equal(["LoginResultCallBack()", "GetPurchaseResultCallBack(0)"], world.Heard());
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Without_a_start_up_configuration_every_lookup_falls_back_and_says_why()
    {
        using var world = new ClientWorld(staticConfig: null);

        Assert.Equal(SDKEnumType.SDK_None, SDKConfig.GetSDKType());
        // One lookup logs two lines: the index search reports the missing data, then GetSDKType
        // reports the bad index and falls back to SDK_None.
        Assert.Equal(["[SDKConfig.GetSDKConfigIndex] StaticConfig.data is null!", "GetSDKType Wrong Index"], world.Errors());
    }

    [Fact]
    public void A_channel_without_an_edition_is_one_without_an_account_sdk()
    {
        // 77 is not among the table's channel ids, so the index search finds no row.
        using var world = new ClientWorld(SdkWorld.Config(77));
        StaticConfig.Load(false);

        // Tuple elements are evaluated left to right, so their order here fixes the order of the
        // error lines expected below.
        Assert.Equal((-1, "", SDKEnumType.SDK_None, "", "", "", false),
            (SDKConfig.GetChannelId(), SDKConfig.GetChannelName(), SDKConfig.GetSDKType(), SDKConfig.GetServerSDKType(), SDKConfig.GetSDKPath(),
             SDKConfig.GetPackageName(-1), SDKConfig.CheckUseSDK()));
        Assert.Equal(["GetChannelId Wrong Index", "GetChannelName Wrong Index", "GetSDKType Wrong Index", "GetServerSDKType Wrong Index",
            "GetSDKPath Wrong Index", "GetPackageName Wrong Index", "CheckUseSDK Wrong Index"], world.Errors());
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(1007)]
    [InlineData(2002)]
    public void The_current_row_is_the_configured_channels(int channel)
    {
        using var world = new ClientWorld(SdkWorld.Config(channel));
        StaticConfig.Load(false);
        var index = SDKConfig.GetSDKConfigIndex();

        Assert.Equal(channel, SDKConfig.sdkConfigGroup[index].channelId);
        // An index of -1 means the current row. The table's length is the first index past its
        // end, and gives an empty name and the one error line.
        Assert.Equal(SDKConfig.GetPackageName(index), SDKConfig.GetPackageName(-1));
        Assert.Equal("", SDKConfig.GetPackageName(SDKConfig.sdkConfigGroup.Length));
        Assert.Equal(["GetPackageName Wrong Index"], world.Errors());
    }
}
