namespace Client.Platform;

/// <summary>The game analytics service. Nothing comes back from it.</summary>
public interface IGameAnalyticsSdk
{
    void SetPrintLog(bool enable);
    void Init(string appKey, string channel);
    void SetEvent(string eventName);
    void Register(string account, int gender, string age, string serverId, string accountType, string roleName);
    void Login(string account, int gender, string age, string serverId, int level, string roleName);
}
