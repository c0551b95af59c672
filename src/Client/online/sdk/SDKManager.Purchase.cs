/*
 * Turns a purchase asked for by a script into a payment call on the account SDK. Each PurchaseItem
 * overload packs its extra arguments into a dictionary for SDKLogicManager, which signs the order
 * address and comes back through StartPurchaseItem. The web API's reply goes to OnPurchaseItem,
 * which checks it, has PayDescription build the text for the current SDK kind and hands that to
 * Pay. The dictionary keys written at the start must match those PayDescription reads, since a
 * missing one becomes an empty text without a log line.
 */
using Engine;
using Lua;

// Purchases: a signed order through the web API, then the payment through the account SDK, whose result is
// OnPayResult's.
public sealed partial class SDKManager
{
    /// <summary>
    /// Supplies goodsName, the one detail the two Corvan kinds read in PayDescription.
    /// </summary>
    [ScriptVisible]
    public void PurchaseItem(string serverApi, string goodsId, string charGuid, string charName, string goodsName) =>
        SDKLogicManager.Instance.PurchaseItem(serverApi, goodsId, charGuid, charName, new Dictionary<string, string> { ["goodsName"] = goodsName ?? "" });

    /// <summary>
    /// Supplies the details SDK_Quennet reads; charName is sent with the order and again here,
    /// where it ends up as roleName.
    /// </summary>
    [ScriptVisible]
    public void PurchaseItem(string serverApi, string goodsId, string charGuid, string charName, string amount, string balance, string gameVip,
        string userLv, string userPartyName, string serverName) =>
        SDKLogicManager.Instance.PurchaseItem(serverApi, goodsId, charGuid, charName, new Dictionary<string, string>
        {
            ["charName"] = charName ?? "", ["amount"] = amount ?? "", ["balance"] = balance ?? "", ["gameVip"] = gameVip ?? "",
            ["userLv"] = userLv ?? "", ["userPartyName"] = userPartyName ?? "", ["serverName"] = serverName ?? "",
        });

    /// <summary>
    /// Supplies the three details SDK_Brisko reads.
    /// </summary>
    [ScriptVisible]
    public void PurchaseItem(string serverApi, string goodsId, string charGuid, string charName, string amount, string goodsName, string goodsType) =>
        SDKLogicManager.Instance.PurchaseItem(serverApi, goodsId, charGuid, charName, new Dictionary<string, string>
        {
            ["amount"] = amount ?? "", ["goodsName"] = goodsName ?? "", ["goodsType"] = goodsType ?? "",
        });

    /// <summary>Sends a built order address; the player's details are a table of texts.</summary>
    [ScriptVisible]
    public void StartPurchaseItem(string url, string goodsId, string charGuid, LuaTable? dicPlayerInfo)
    {
        // The pairs are copied out before the request goes off, so the reply needs no script table
        // and the table can be released at once; a null table gives no details.
        var details = dicPlayerInfo?.StringPairs().ToDictionary() ?? new Dictionary<string, string>();
        dicPlayerInfo?.Dispose();
        StartPurchaseItem(url, goodsId, charGuid, details);
    }

    public void StartPurchaseItem(string url, string goodsId, string charGuid, IReadOnlyDictionary<string, string> dicPlayerInfo) => Post(url, 3, text =>
    {
        if (!string.IsNullOrEmpty(text))
        {
            OnPurchaseItem(text, goodsId ?? "", charGuid ?? "", dicPlayerInfo);
            return;
        }
        PurchaseFailed();
        EngineLog.Error($"[SDKManager.StartPurchaseItem]text error:{text}, url={LoggedUrl.Of(url)}");
    });

    /// <summary>
    /// The callback gets this text when the reply is empty or no JSON object, but a number when
    /// HandleResult passes on the code of a pay answer, so a script has to expect both.
    /// </summary>
    void PurchaseFailed()
    {
        if (IsSet(getPurchaseResultCallBack)) getPurchaseResultCallBack!.Call("RequestPurchaseError");
    }

    static readonly (string member, string key)[] OrderMembers =
        [("result", "RequestPayResulEmpty"), ("orderid", "RequestPayOrderEmpty"), ("msg", "RequestPayAdditionalEmpty")];

    void OnPurchaseItem(string text, string goodsId, string charGuid, IReadOnlyDictionary<string, string> details)
    {
        using var document = SdkJson.ParseObject(text, out _);
        if (document == null)
        {
            EngineLog.Error("[OnPurchaseItem] parse json failed! json=" + LoggedJson.Of(text));
            PurchaseFailed();
            return;
        }
        var json = document.RootElement;
        // The first missing member decides the key: a reply holding only result reports
        // RequestPayOrderEmpty and says nothing about msg.
        foreach (var (member, key) in OrderMembers)
        {
            if (SdkJson.Has(json, member)) continue;
            Report(key);
            return;
        }
        // msg has to be readable although its value is dropped; problem belongs to the first
        // member that failed, as the later ones are then not tried.
        if (!SdkJson.TryText(json, "result", out var result, out var problem) || !SdkJson.TryText(json, "orderid", out var orderId, out problem)
            || !SdkJson.TryText(json, "msg", out _, out problem))
        {
            EngineLog.Error($"SDKManager.OnPurchaseItem jsonData error ex! json={LoggedJson.Of(text)}, ex={problem}, ");
            return;
        }
        if (result != "success")
        {
            Report("RechargeNotTurnedOn");
            return;
        }
        // Null with an empty problem means that this kind takes no payment or that the cause is
        // already logged; only a filled problem is logged here.
        if (PayDescription(json, orderId, goodsId, charGuid, details, out problem) is { } description) Pay(description);
        else if (problem.Length > 0) EngineLog.Error($"SDKManager.OnPurchaseItem jsonData error ex! json={LoggedJson.Of(text)}, ex={problem}, ");
    }

    /// <summary>What the edition's SDK is asked to pay; null for the kinds that take no payment, or with the problem of the reply.</summary>
    static string? PayDescription(System.Text.Json.JsonElement reply, string orderId, string goodsId, string charGuid,
        IReadOnlyDictionary<string, string> details, out string problem)
    {
        problem = "";
        string Detail(string key) => details.GetValueOrDefault(key) ?? "";
        var serverId = SDKLogicManager.Instance.serverId;
        switch (SDKConfig.GetSDKType())
        {
            case SDKEnumType.SDK_CorvanDomestic or SDKEnumType.SDK_CorvanForeign:
                return SdkJson.Object(("goodsId", goodsId), ("goodsName", Detail("goodsName")), ("roleId", charGuid), ("serverId", serverId), ("orderId", orderId));
            case SDKEnumType.SDK_FR:
                if (!SdkJson.Has(reply, "sdkParam"))
                {
                    EngineLog.Error("FR GetSDKParam Null!!!");
                    return null;
                }
                // The web API's own text goes to the SDK unchanged; goods and details play no
                // part.
                return SdkJson.TryText(reply, "sdkParam", out var sdkParam, out problem) ? sdkParam : null;
            case SDKEnumType.SDK_Brisko:
                return SdkJson.Object(("orderId", orderId), ("goodsName", Detail("goodsName")), ("goodsId", goodsId), ("serverId", serverId),
                    ("amount", Detail("amount")), ("goodsType", Detail("goodsType")));
            case SDKEnumType.SDK_Quennet:
                return SdkJson.Object(("orderId", orderId), ("amount", Detail("amount")), ("balance", Detail("balance")), ("gameVip", Detail("gameVip")),
                    ("userLv", Detail("userLv")), ("userPartyName", Detail("userPartyName")), ("roleName", Detail("charName")), ("roleId", charGuid),
                    ("serverName", Detail("serverName")));
            case SDKEnumType.SDK_Solvaro:
                var notifyUrl = "";
                // A missing notifyurl is logged and the payment goes on with an empty
                // gamePaySuccessUrl, while one that cannot be read as text ends it through
                // problem.
                if (!SdkJson.Has(reply, "notifyurl")) EngineLog.Error("[OnPurchaseItem] SDK_Solvaro not get notifyurl!");
                else if (!SdkJson.TryText(reply, "notifyurl", out notifyUrl, out problem)) return null;
                return SdkJson.Object(("productId", goodsId), ("gameOrderId", orderId), ("gameRoleId", charGuid), ("gameServerId", serverId),
                    ("gamePaySuccessUrl", notifyUrl), ("gameExtraInfo", ""));
            // SDK_None, which GetSDKType also gives for a channel without a row, and SDK_Mirelo
            // end here, so a successful order leads to no payment call.
            default:
                return null;
        }
    }
}
