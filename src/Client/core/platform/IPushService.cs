namespace Client.Platform;

/// <summary>
/// The push-notification service: local notifications and this device's remote-push tags and alias.
/// Its reports go by name to the receiver object given to <see cref="Init"/>.
/// </summary>
public interface IPushService
{
    void Init(string receiverObjectName);
    void SetDebug(bool enable);
    void AddLocalNotificationByDate(int builderId, string content, string title, int notificationId,
        int year, int month, int day, int hour, int minute, int second, string extras);
    void ClearLocalNotifications();
    void RemoveLocalNotification(int notificationId);
    void AddTags(int sequence, IReadOnlyList<string> tags);
    void DeleteTags(int sequence, IReadOnlyList<string> tags);
    void CleanTags(int sequence);
    void SetAlias(int sequence, string alias);
    void DeleteAlias(int sequence);
}
