/*
 * Turns each analytics call into one PlatformServices.Record call carrying the class name, the
 * method name and the arguments in parameter order. No state is kept, so Register or Login works
 * without Init before it.
 */
namespace Client.Platform;

/// <summary>The desktop has no game analytics: each call is recorded and logged, the application key hidden in the log.</summary>
public sealed class DesktopGameAnalytics : IGameAnalyticsSdk
{
    const string Name = nameof(DesktopGameAnalytics);

    public void SetPrintLog(bool enable) => PlatformServices.Record(Name, nameof(SetPrintLog), [enable]);

    /// <summary>
    /// Only the key is replaced in the second list; the channel stays readable in the log.
    /// </summary>
    public void Init(string appKey, string channel) =>
        PlatformServices.Record(Name, nameof(Init), [appKey, channel], [PlatformServices.Hidden(appKey), channel]);

    public void SetEvent(string eventName) => PlatformServices.Record(Name, nameof(SetEvent), [eventName]);

    public void Register(string account, int gender, string age, string serverId, string accountType, string roleName) =>
        PlatformServices.Record(Name, nameof(Register), [account, gender, age, serverId, accountType, roleName]);

    public void Login(string account, int gender, string age, string serverId, int level, string roleName) =>
        PlatformServices.Record(Name, nameof(Login), [account, gender, age, serverId, level, roleName]);
}
