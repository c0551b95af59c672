using Engine;

// The two signed requests: entering a game server and placing an order.
public sealed partial class SDKLogicManager
{
    /// <summary>Builds the signed enter-game address for the server and sends it.</summary>
    public void EnterGame(string serverId, string serverApi)
    {
        var sdk = SDKManager.Instance;
        if (string.IsNullOrEmpty(serverId))
        {
            sdk?.RequestErrorReport("ServerIdError", "", false);
            EngineLog.Error("[SDKLogicManager.EnterGame]serverId empty:" + serverId);
            return;
        }
        if (string.IsNullOrEmpty(serverApi))
        {
            sdk?.RequestErrorReport("ServerApiError", "", false);
            EngineLog.Error("[SDKLogicManager.EnterGame]serverApi empty:" + serverApi);
            return;
        }
        this.serverId = serverId;
        this.serverApi = serverApi;
        loginDict.Clear();
        loginDict["sdkType"] = SDKConfig.GetServerSDKType();
        loginDict["sdkParam"] = LoginParameter(SDKConfig.GetChannelId(), uid, token);
        loginDict["serverId"] = serverId;
        loginDict["time"] = UnixSeconds();
        var url = $"{serverApi}sdkType={Encoded(loginDict["sdkType"])}&sdkParam={Encoded(loginDict["sdkParam"])}" +
            $"&serverid={Encoded(serverId)}&time={loginDict["time"]}&sign={Sign(loginDict)}";
        sdk?.StartEnterGame(url);
    }

    /// <summary>What the web API needs to check the account with the edition's own account service.</summary>
    static string LoginParameter(int channelId, string uid, string token) => channelId switch
    {
        1001 or 1002 or 1008 or 1009 or 2001 or 2002 => SdkJson.Object(("uid", uid), ("token", token)),
        1003 => SdkJson.Object(("uid", uid), ("sid", token)),
        1005 or 1006 => SdkJson.Object(("bqid", uid), ("acctoken", token)),
        1007 => SdkJson.Object(("uid", uid), ("session", token)),
        _ => "",
    };

    /// <summary>Builds the signed order address for the goods and sends it; the player's details travel on to the reply.</summary>
    public void PurchaseItem(string serverApi, string goodsId, string charGuid, string charName, IReadOnlyDictionary<string, string> dicPlayerInfo)
    {
        commodityDict.Clear();
        commodityDict["sdkType"] = SDKConfig.GetServerSDKType();
        commodityDict["sdkParam"] = SdkJson.Object();
        commodityDict["goodsid"] = goodsId ?? "";
        commodityDict["charguid"] = charGuid ?? "";
        commodityDict["charname"] = charName ?? "";
        commodityDict["srvid"] = serverId;
        commodityDict["deviceid"] = deviceId;
        commodityDict["uid"] = uid;
        var query = string.Join("&", commodityDict.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + Encoded(p.Value)));
        SDKManager.Instance?.StartPurchaseItem($"{serverApi}{query}&sign={Sign(commodityDict)}", goodsId ?? "", charGuid ?? "", dicPlayerInfo);
    }
}
