/*
 * Calls NotificationManager and checks what arrives at the desktop push service, as recorded in
 * PlatformServices.Calls. PushCalls turns those records into short texts, so a test compares
 * names, arguments and order together. Init must come first, because earlier requests do not reach
 * the service. The clock is the static NotificationManager.Now, which the constructor pins to
 * Noon.
 */
using Client.Platform;
using Engine;

namespace Client.Tests;

public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// The 250 ms let a test move the clock within the same second.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, 250);

    readonly ClientWorld world = new();
    readonly NotificationManager notifications = new SceneObject("GameMain").AddComponent<NotificationManager>();

    public NotificationTests() => NotificationManager.Now = () => Noon;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// List arguments are joined with "+" so that their contents show instead of a type name.
    /// </summary>
    static List<string> PushCalls() =>
        PlatformServices.Calls.Where(c => c.Service == nameof(DesktopPushService))
            .Select(c => $"{c.Operation}({string.Join(",", c.Args.Select(a => a is IEnumerable<string> l ? string.Join("+", l) : a))})").ToList();

    [Fact]
    public void Nothing_reaches_the_service_before_init_and_init_happens_once()
    {
        notifications.AddTag("a");
        notifications.AddLocalNotification(60, "x");
        notifications.ClearLocalNotifications();
        Assert.Empty(PushCalls());

        Assert.True(notifications.Init());
        Assert.True(notifications.Init());
        Assert.Equal(["Init(GameMain)", "SetDebug(True)"], PushCalls());
    }

    [Fact]
    public void Tag_and_alias_requests_carry_a_sequence_number_from_zero()
    {
        notifications.Init();
        notifications.AddTag("vip");
        notifications.AddTag("north");
        notifications.SetAlias("p42");
        notifications.DeleteTag("vip");
        notifications.CleanTags();
        notifications.DeleteAlias();

        // Skips the two calls Init makes itself. Tag and alias requests share one counter, hence
        // SetAlias takes 2 after two tags.
        Assert.Equal(["AddTags(0,vip)", "AddTags(1,north)", "SetAlias(2,p42)", "DeleteTags(3,vip)", "CleanTags(4)", "DeleteAlias(5)"],
            PushCalls().Skip(2));
    }

    [Fact]
    public void A_local_notification_fires_at_now_plus_the_delay_and_is_named_by_that_second()
    {
        notifications.Init();
        notifications.AddLocalNotification(3600, "Your march is back");
        // 12:00:00.750 is still the same second, so both notifications get the same id.
        NotificationManager.Now = () => Noon.AddMilliseconds(500);
        notifications.AddLocalNotification(3600, "Same second");
        notifications.AddLocalNotificationWithId(9, 30, "Given id");
        // 4294967297 does not fit an int; its low 32 bits are 1, the id the service receives.
        notifications.RemoveNotificationById((1L << 32) + 1);
        notifications.ClearLocalNotifications();

        // The id is the firing time in Unix seconds, with 13:00 taken as UTC.
        var id = (int)new DateTimeOffset(2026, 3, 14, 13, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal([
            $"AddLocalNotificationByDate(0,Your march is back,Velkmoor,{id},2026,3,14,13,0,0,)",
            $"AddLocalNotificationByDate(0,Same second,Velkmoor,{id},2026,3,14,13,0,0,)",
            "AddLocalNotificationByDate(0,Given id,Velkmoor,9,2026,3,14,12,0,30,)",
            "RemoveLocalNotification(1)",
            "ClearLocalNotifications()",
        ], PushCalls().Skip(2));
    }
}
