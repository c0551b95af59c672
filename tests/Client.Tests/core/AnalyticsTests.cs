/*
 * Checks what StatisticsInterface sends to the game and push analytics services, by reading the
 * calls recorded in PlatformServices.Calls and the log lines kept by a ClientWorld. Each test
 * starts on a fresh world with its configuration loaded, and UseTable swaps in another world when
 * a test needs its own event table or edition. Statistics start by themselves on first use, so
 * tables, failing services and switches must be in place before the first StatisticsInterface call
 * that sends. The world and the platform services are process-wide state, which Dispose puts back.
 */
using Client.Platform;
using Engine;

namespace Client.Tests;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The table's two leading rows, column types and then column names. Test rows are appended
    /// with the same five tab-separated cells: id, qjEvent, jpushEvent, fireBaseEvent,
    /// faceBookEvent.
    /// </summary>
    const string Header = "INT\tINT\tSTRING\tSTRING\tSTRING\nID\tqjEvent\tjpushEvent\tfireBaseEvent\tfaceBookEvent\n";

    /// <summary>
    /// Built before the constructor body runs, so StaticConfig.Load already finds this world's
    /// package folder. Not readonly, because UseTable replaces it.
    /// </summary>
    ClientWorld world = new();

    // The edition the events name comes from the start-up configuration, as at launch.
    public AnalyticsTests() => StaticConfig.Load(false);

    public void Dispose()
    {
        world.Dispose();
        // Static, so a network kind forced by one test would otherwise carry over into the next.
        NetworkStatus.Fixed = null;
    }

    /// <summary>
    /// Starts over with another event table: null ships the sample table and an empty string ships
    /// none, as ClientWorld defines it.
    /// </summary>
    void UseTable(string? logEvent, string? staticConfig = ClientWorld.DefaultConfig)
    {
        // The old world goes first: its Dispose resets process-wide state, which would wipe what
        // the new world had just set up.
        world.Dispose();
        world = new ClientWorld(staticConfig, logEvent: logEvent);
        StaticConfig.Load(false);
    }

    /// <summary>
    /// Recorded calls of one operation as "service:first argument", in the order they were made,
    /// for example "DesktopPushAnalytics:six".
    /// </summary>
    static List<string> Sent(string operation) =>
        PlatformServices.Calls.Where(c => c.Operation == operation).Select(c => $"{c.Service}:{c.Args[0]}").ToList();

    [Fact]
    public void A_funnel_event_goes_once_per_run_to_both_services_under_its_table_name_until_cleared()
    {
        StatisticsInterface.UploadLog(LogIDConst.Launch, true);
        StatisticsInterface.UploadLog(LogIDConst.Launch, true);
        // The two services record an event under different operations, so both names are collected
        // to see the pair.
        var events = PlatformServices.Calls.Where(c => c.Operation is "SetEvent" or "CountEvent").Select(c => $"{c.Service}:{c.Args[0]}");
        Assert.Equal(["DesktopGameAnalytics:launch", "DesktopPushAnalytics:launch"], events);

        // False sends even though the id has already gone out, giving a second CountEvent. The
        // next call with true is still held back, so the count stays at 2.
        StatisticsInterface.UploadLog(LogIDConst.Launch, false);
        Assert.Equal(2, Sent("CountEvent").Count);
        StatisticsInterface.UploadLog(LogIDConst.Launch, true);
        Assert.Equal(2, Sent("CountEvent").Count);

        // Clear forgets which ids were sent but leaves the recorded calls, so the next send makes
        // 3 and not 1.
        StatisticsInterface.Clear();
        StatisticsInterface.UploadLog(LogIDConst.Launch, true);
        Assert.Equal(3, Sent("CountEvent").Count);
    }

    [Fact]
    public void Ids_without_a_name_or_a_row_count_as_sent_and_ids_below_one_do_nothing()
    {
        UseTable(Header + "5\t0\t\t\t\n6\t0\tsix\t\t\n0\t0\tzero\t\t\n");
        // Started explicitly so that the start-up log lines fall before the count taken next, and
        // Skip leaves only what UploadLog wrote.
        StatisticsInterface.Init();
        var before = world.Messages().Count;

        StatisticsInterface.UploadLog(5, true);
        StatisticsInterface.UploadLog(99, true);
        StatisticsInterface.UploadLog(99, true);
        StatisticsInterface.UploadLog(0, false);
        StatisticsInterface.UploadLog(-6, false);

        Assert.Empty(Sent("CountEvent"));
        // One line for five calls: id 5 has a row and is silent, 99 is reported on its first call
        // only, and 0 and -6 are ignored, although 0 has a named row.
        Assert.Equal(["[StatisticsInterface.UploadLog] not find logid=99 in LogEvent.txt!"], world.Messages().Skip(before));
        // Shows that the table did load, so the empty result above does not come from statistics
        // being off.
        StatisticsInterface.UploadLog(6, true);
        Assert.Equal(["DesktopPushAnalytics:six"], Sent("CountEvent"));
    }

    /// <summary>
    /// Three ways to fail: no file at all, a file without the second heading row, and id 7 listed
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("", "Load LogEvent.txt Failed!")]
    [InlineData("only one row\n", "Read LogEvent.txt Failed!")]
    [InlineData(Header + "7\t0\tseven\t\t\n7\t0\tagain\t\t\n", "[StatisticsInterface.Init] ex:An item with the same key has already been added. Key: 7")]
    public void A_missing_or_broken_table_keeps_statistics_off_for_the_run(string table, string error)
    {
        UseTable(table);
        // False rules out the once-per-run check as the reason why nothing is sent.
        StatisticsInterface.UploadLog(7, false);
        StatisticsInterface.AddCustomEvent("custom");

        Assert.Contains(error, world.Errors());
        Assert.Contains(world.Messages(), m => m.Contains("StatisticsInterface Init End:False"));
        Assert.Empty(Sent("CountEvent"));
        Assert.Empty(Sent("SetEvent"));
    }

    [Fact]
    public void Registration_and_login_carry_the_stored_player_and_the_edition_fills_what_is_empty()
    {
        UseTable(null, """{ "Development": true, "AppVersion": "1.0.08", "SDKChannelId": 1007 }""");
        // A stored gender of 5 reaches Register as 2, while Gender_Female, set before the logins,
        // arrives as 1.
        StatisticsInterface.SetGender(5);
        StatisticsInterface.SetAge(31);
        StatisticsInterface.SetRoleName("Ilse");
        StatisticsInterface.CommonUserRegisterEvent("acc", "s1", "");
        StatisticsInterface.SetGender(StatisticsInterface.Gender_Female);
        StatisticsInterface.CommonGameLoginEvent("acc", "s1", 12, "");
        StatisticsInterface.CommonGameLoginEvent("acc", "s1", 13, "mail");

        var calls = PlatformServices.Calls.Where(c => c.Operation is "Register" or "Login" or "LoginEvent" or "SetChannel")
            .Select(c => $"{c.Operation}({string.Join(",", c.Args)})");
        // An empty account type becomes c1007 in Register and an empty login method becomes
        // SDK_Solvaro, both from the edition of channel 1007; "mail" passes as given.
        Assert.Equal([
            "SetChannel(Solvaro)",
            "Register(acc,2,31,s1,c1007,Ilse)",
            "Login(acc,1,31,s1,12,Ilse)", "LoginEvent(SDK_Solvaro,True)",
            "Login(acc,1,31,s1,13,Ilse)", "LoginEvent(mail,True)",
        ], calls);
        Assert.Contains("[vantor][CommonUserRegisterEvent] account=acc, serverId=s1, accountType=c1007", world.Messages());
        Assert.Contains("[vantor][CommonGameLoginEvent] account=acc, serverId=s1, level=12", world.Messages());

        // Clear also drops the stored player: gender falls back to 2, age to -1 and the role name
        // to "unknown".
        StatisticsInterface.Clear();
        StatisticsInterface.CommonUserRegisterEvent("acc", "s1", "guest");
        Assert.Equal("Register(acc,2,-1,s1,guest,unknown)",
            PlatformServices.Calls.Where(c => c.Operation == "Register").Select(c => $"Register({string.Join(",", c.Args)})").Last());
    }

    [Fact]
    public void Purchases_pass_every_value_unchanged_and_switched_off_services_get_nothing()
    {
        StatisticsInterface.AddPurchaseEvent("g1", "Gold chest", 4.99, true, "chest", 3, "EUR");
        Assert.Equal(["g1", "Gold chest", 4.99, true, "chest", 3, "EUR"], PlatformServices.Calls.Single(c => c.Operation == "PurchaseEvent").Args);

        StatisticsInterface.UseJPushSDK = false;
        StatisticsInterface.AddPurchaseEvent("g2", "x", 1, true, "x", 1, "EUR");
        StatisticsInterface.AddCustomEvent("opened_shop");
        StatisticsInterface.CommonGameLoginEvent("acc", "s1", 1, "");
        // Still the single purchase from before the switch; g2 added none.
        Assert.Single(PlatformServices.Calls, c => c.Operation == "PurchaseEvent");
        Assert.Equal(["DesktopGameAnalytics:opened_shop"], Sent("SetEvent"));
        Assert.DoesNotContain(PlatformServices.Calls, c => c.Operation == "LoginEvent");
    }

    [Fact]
    public void Switched_off_statistics_send_nothing_but_role_events_still_reach_the_account_sdk()
    {
        UseTable(null, """{ "Development": true, "AppVersion": "1.0.08", "SDKChannelId": 1007 }""");
        var core = Core.Instance;
        StaticConfig.Load(false);
        core.CoreObject = new SceneObject("GameMain");
        core.LaunchInit();
        // Set before any statistics call, so start-up never runs, which the missing "Init" log
        // line confirms below.
        StatisticsInterface.IsEnable = false;

        StatisticsInterface.UploadLog(LogIDConst.Launch, true);
        StatisticsInterface.AddCustomEvent("x");
        StatisticsInterface.CommonRoleUpdateEvent("r1", "s1", "v2", 30);
        // Takes level before the last "v2", unlike the update call above, yet both are logged in
        // the order role, server, v2, level.
        StatisticsInterface.CommonRoleCreateEvent("acc", "r1", "s1", 31, "v2", "");

        Assert.DoesNotContain(PlatformServices.Calls, c => c.Service.EndsWith("Analytics"));
        Assert.DoesNotContain(world.Messages(), m => m.Contains("StatisticsInterface Init"));
        Assert.Contains("[DesktopAccountSdk.QJTrackEvent_RoleUpdate] r1, s1, v2, 30", world.Messages());
        Assert.Contains("[DesktopAccountSdk.QJTrackEvent_RoleCreate] r1, s1, v2, 31", world.Messages());
    }

    /// <summary>
    /// Starts normally unless FailInit is set, then throws on every event, registration and login.
    /// </summary>
    sealed class FailingGameAnalytics : IGameAnalyticsSdk
    {
        public bool FailInit;
        public void SetPrintLog(bool enable) { }
        public void Init(string appKey, string channel) { if (FailInit) throw new InvalidOperationException("no service"); }
        public void SetEvent(string eventName) => throw new InvalidOperationException("event refused");
        public void Register(string account, int gender, string age, string serverId, string accountType, string roleName) => throw new InvalidOperationException("register refused");
        public void Login(string account, int gender, string age, string serverId, int level, string roleName) => throw new InvalidOperationException("login refused");
    }

    [Fact]
    public void A_failing_service_is_logged_and_the_other_still_gets_the_event()
    {
        PlatformServices.GameAnalytics = new FailingGameAnalytics();
        StatisticsInterface.UploadLog(LogIDConst.PlayCG, true);
        StatisticsInterface.CommonUserRegisterEvent("acc", "s1", "guest");
        StatisticsInterface.CommonGameLoginEvent("acc", "s1", 3, "mail");

        // Exact equality: each of the three calls logs one error, and none of the exceptions
        // reaches the caller.
        Assert.Equal(["[UploadLog] reyun ex:event refused", "[CommonUserRegisterEvent]ex:register refused", "[CommonGameLoginEvent] 1 ex:login refused"],
            world.Errors());
        Assert.Equal(["DesktopPushAnalytics:play_cg"], Sent("CountEvent"));
        Assert.Equal(["DesktopPushAnalytics:mail"], Sent("LoginEvent"));
    }

    [Fact]
    public void A_service_that_fails_to_start_turns_statistics_off()
    {
        PlatformServices.GameAnalytics = new FailingGameAnalytics { FailInit = true };
        StatisticsInterface.UploadLog(LogIDConst.Launch, true);

        Assert.Equal(["[StatisticsInterface.Init] ex:no service"], world.Errors());
        Assert.Contains(world.Messages(), m => m.Contains("StatisticsInterface Init End:False"));
        // The push service did not fail, yet it gets nothing either: one failed start turns off
        // both.
        Assert.Empty(Sent("CountEvent"));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "wifi")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "mobile")]
    [InlineData(NetworkReachability.NotReachable, "none")]
    public void The_network_kind_is_named_for_the_scripts(NetworkReachability reachability, string name)
    {
        NetworkStatus.Fixed = reachability;
        Assert.Equal(name, StatisticsInterface.NetType);
    }

    [Fact]
    public void The_time_stamp_is_whole_utc_seconds_and_the_platform_is_lower_case()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var stamp = long.Parse(StatisticsInterface.UtcTimeStamp);
        // The clock is read on both sides of the call. The extra second admits a stamp rounded up:
        // at 100.7 s, both 100 and 101 pass.
        Assert.InRange(stamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.Equal(Application.Platform.ToString().ToLowerInvariant(), StatisticsInterface.PlatformName);
    }
}
