using Client.Platform;
using Engine;
using GameFramework;
using Lua;

/// <summary>
/// Local notifications scheduled some seconds ahead, and the remote-push tags and alias of this device,
/// through the platform's push service. Nothing happens before <see cref="Init"/>.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class NotificationManager : IMonoMgr
{
    /// <summary>The scene object the push service sends its reports to by name.</summary>
    const string ReceiverObjectName = "GameMain";

    bool bInitialized;
    int callbackId;

    /// <summary>Where the local time of day is read.</summary>
    internal static Func<DateTime> Now = LocalNow;

    internal static DateTime LocalNow() => DateTime.Now;

    /// <summary>Once; always true.</summary>
    [ScriptVisible]
    public override bool Init()
    {
        if (bInitialized) return true;
        var push = PlatformServices.Push;
        push.Init(ReceiverObjectName);
        push.SetDebug(GameBaseConfig.IsDebugBuild());
        bInitialized = true;
        return true;
    }

    [ScriptVisible]
    public void Destroy() { }

    /// <summary>Schedules a notification whose id is its fire time in whole seconds since 1970, so two for the same second share it.</summary>
    [ScriptVisible]
    public void AddLocalNotification(int delayTime, string content)
    {
        if (!bInitialized) return;
        var fire = Now().AddSeconds(delayTime);
        // Read as a clock reading: no time-zone conversion.
        var id = (int)((fire.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond);
        Schedule(id, fire, content);
    }

    [ScriptVisible]
    public void AddLocalNotificationWithId(int id, int delayTime, string content)
    {
        if (!bInitialized) return;
        Schedule(id, Now().AddSeconds(delayTime), content);
    }

    static void Schedule(int id, DateTime fire, string content) =>
        PlatformServices.Push.AddLocalNotificationByDate(0, content, GameBaseConfig.ProductName, id,
            fire.Year, fire.Month, fire.Day, fire.Hour, fire.Minute, fire.Second, "");

    /// <summary>Notification ids are 32 bits: only the low half of the number counts.</summary>
    [ScriptVisible]
    public void RemoveNotificationById(long id)
    {
        if (!bInitialized) return;
        PlatformServices.Push.RemoveLocalNotification(unchecked((int)id));
    }

    [ScriptVisible]
    public void ClearLocalNotifications()
    {
        if (!bInitialized) return;
        PlatformServices.Push.ClearLocalNotifications();
    }

    [ScriptVisible]
    public void AddTag(string tag)
    {
        if (!bInitialized) return;
        PlatformServices.Push.AddTags(callbackId++, [tag]);
    }

    [ScriptVisible]
    public void DeleteTag(string tag)
    {
        if (!bInitialized) return;
        PlatformServices.Push.DeleteTags(callbackId++, [tag]);
    }

    [ScriptVisible]
    public void CleanTags()
    {
        if (!bInitialized) return;
        PlatformServices.Push.CleanTags(callbackId++);
    }

    [ScriptVisible]
    public void SetAlias(string alias)
    {
        if (!bInitialized) return;
        PlatformServices.Push.SetAlias(callbackId++, alias);
    }

    [ScriptVisible]
    public void DeleteAlias()
    {
        if (!bInitialized) return;
        PlatformServices.Push.DeleteAlias(callbackId++);
    }

    // The push service's reports, delivered by name; the game needs none of them.
    public void OnReceiveNotification(string JsonString) { }
    public void OnOpenNotification(string JsonString) { }
    public void OnJPushTagOperateResult(string Result) { }
    public void OnJPushAliasOperateResult(string Result) { }
    public void OnGetRegistrationId(string Result) { }

    /// <summary>Debug aid: a local notification 20 seconds ahead.</summary>
    public void Test()
    {
        EngineLog.Error("NotificationManager. StartTest ");
        AddLocalNotification(20, "this is local test圣诞节反对法!");
    }
}
