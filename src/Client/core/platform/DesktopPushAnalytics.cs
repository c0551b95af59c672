/*
 * Forwards each push-analytics call to PlatformServices.Record under the class name, with the
 * arguments in parameter order and nothing hidden. It holds no state: debug mode, channel and
 * report period are recorded but change no later call.
 */
namespace Client.Platform;

/// <summary>The desktop has no push analytics: each call is recorded and logged.</summary>
public sealed class DesktopPushAnalytics : IPushAnalyticsSdk
{
    const string Name = nameof(DesktopPushAnalytics);

    public void Init() => PlatformServices.Record(Name, nameof(Init), []);
    public void SetDebugMode(bool enable) => PlatformServices.Record(Name, nameof(SetDebugMode), [enable]);
    public void SetChannel(string channel) => PlatformServices.Record(Name, nameof(SetChannel), [channel]);
    public void CountEvent(string eventName) => PlatformServices.Record(Name, nameof(CountEvent), [eventName]);
    public void LoginEvent(string loginMethod, bool success) => PlatformServices.Record(Name, nameof(LoginEvent), [loginMethod, success]);

    /// <summary>
    /// Price and success are passed on as given, so a failed purchase is recorded just like a
    /// successful one.
    /// </summary>
    public void PurchaseEvent(string goodsId, string goodsName, double price, bool success, string goodsType, int goodsCount, string currencyType) =>
        PlatformServices.Record(Name, nameof(PurchaseEvent), [goodsId, goodsName, price, success, goodsType, goodsCount, currencyType]);

    public void SetReportPeriod(int period) => PlatformServices.Record(Name, nameof(SetReportPeriod), [period]);
}
