namespace Client.Platform;

/// <summary>The analytics side of the push service. Nothing comes back from it.</summary>
public interface IPushAnalyticsSdk
{
    void Init();
    void SetDebugMode(bool enable);
    void SetChannel(string channel);
    void CountEvent(string eventName);
    void LoginEvent(string loginMethod, bool success);
    void PurchaseEvent(string goodsId, string goodsName, double price, bool success, string goodsType, int goodsCount, string currencyType);
    void SetReportPeriod(int period);
}
