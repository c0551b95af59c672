/*
 * Passes each notification, tag and alias call to PlatformServices.Record with its arguments in
 * parameter order. It holds no state, so nothing is scheduled, and removing or clearing
 * notifications works without any having been added.
 */
namespace Client.Platform;

/// <summary>The desktop has no push service: each call is recorded and logged, and no report ever comes back.</summary>
public sealed class DesktopPushService : IPushService
{
    const string Name = nameof(DesktopPushService);

    /// <summary>
    /// The receiver's name is recorded but not kept, so no object is looked up by it.
    /// </summary>
    public void Init(string receiverObjectName) => PlatformServices.Record(Name, nameof(Init), [receiverObjectName]);
    public void SetDebug(bool enable) => PlatformServices.Record(Name, nameof(SetDebug), [enable]);

    /// <summary>
    /// The date parts go through as separate numbers without a range check; a month of 13 is
    /// recorded as 13.
    /// </summary>
    public void AddLocalNotificationByDate(int builderId, string content, string title, int notificationId,
        int year, int month, int day, int hour, int minute, int second, string extras) =>
        PlatformServices.Record(Name, nameof(AddLocalNotificationByDate),
            [builderId, content, title, notificationId, year, month, day, hour, minute, second, extras]);

    public void ClearLocalNotifications() => PlatformServices.Record(Name, nameof(ClearLocalNotifications), []);
    public void RemoveLocalNotification(int notificationId) => PlatformServices.Record(Name, nameof(RemoveLocalNotification), [notificationId]);
    /// <summary>
    /// The tag list is one argument, so the record holds two values however many tags there are.
    /// </summary>
    public void AddTags(int sequence, IReadOnlyList<string> tags) => PlatformServices.Record(Name, nameof(AddTags), [sequence, tags]);
    public void DeleteTags(int sequence, IReadOnlyList<string> tags) => PlatformServices.Record(Name, nameof(DeleteTags), [sequence, tags]);
    public void CleanTags(int sequence) => PlatformServices.Record(Name, nameof(CleanTags), [sequence]);
    public void SetAlias(int sequence, string alias) => PlatformServices.Record(Name, nameof(SetAlias), [sequence, alias]);
    public void DeleteAlias(int sequence) => PlatformServices.Record(Name, nameof(DeleteAlias), [sequence]);
}
