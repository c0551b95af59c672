using System.Globalization;
using System.Text.Json;
using System.Xml;
using Engine;
using Lua;

// The server list (JSON with regions, or the older XML without), the remembered server and entering a game.
public sealed partial class SDKManager
{
    /// <summary>True, after telling the scripts, when the device has no network and they listen for list errors.</summary>
    bool NetworkInaccessible()
    {
        if (NetworkStatus.Reachability != NetworkReachability.NotReachable || !IsSet(getServerListError)) return false;
        CallBackServerListError("NetworkInaccessible", "");
        return true;
    }

    [ScriptVisible] public void RequestNewGetServerList(string url) => RequestServerList(url, nameof(RequestNewGetServerList), "RequestServerListFailed", ReadServerList);
    [ScriptVisible] public void RequestGetServerList(string url) => RequestServerList(url, nameof(RequestGetServerList), "RequestErrorWithMessage", ReadOldServerList);

    void RequestServerList(string url, string operation, string failureKey, Action<string> read)
    {
        StatisticsInterface.UploadLog(10161, true);
        if (NetworkInaccessible()) return;
        var full = url + "&time=" + SDKLogicManager.UnixSeconds();
        Post(full, 1, text =>
        {
            if (!string.IsNullOrEmpty(text))
            {
                read(text);
                return;
            }
            CallBackServerListError(failureKey, "");
            EngineLog.Error($"[SDKManager.{operation}]text error:{text}, url={LoggedUrl.Of(full)}");
        });
    }

    readonly ServerListReader mServerListReader = new();

    /// <summary>
    /// Fills the tables from the JSON list and reports its regions. A list that stops being readable is reported to
    /// the scripts as unreadable; the tables keep what was read before that point.
    /// </summary>
    internal void ReadServerList(string text)
    {
        StatisticsInterface.UploadLog(10162, true);
        var logic = SDKLogicManager.Instance;
        // The tables are emptied rather than made anew: a list of thousands of servers would otherwise take a large
        // object per read, which only a full collection gives back.
        logic.serverListDict.Clear();
        logic.regionDict.Clear();
        try
        {
            mServerListReader.Read(text, logic);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or OverflowException or ArgumentException)
        {
            EngineLog.Error($"[SDKManager.ReadServerList] the server list cannot be read, stopped at: {e.Message}");
            CallBackServerListError("ReadServerListError", "");
            return;
        }
        GetServerInfoList();
        StatisticsInterface.UploadLog(10163, true);
    }

    /// <summary>Reports the regions of the last JSON list again, in order, each followed by its servers.</summary>
    [ScriptVisible]
    public void GetServerInfoList()
    {
        var regions = SDKLogicManager.Instance.serverListDict;
        for (var number = 1; regions.TryGetValue(number, out var region); number++)
        {
            CallBackServerRegion(number, region.groupid, region.name);
            var servers = region.serverInfoList;
            for (var i = 0; i < servers.Count; i++) ReportServer(callBackRegionServerList, new ServerArguments(servers[i], ServerArguments.Form.InRegion, i + 1, number));
        }
        CallBackServerListFinish(regions.TryGetValue(1, out var own) && own.serverInfoList.Count > 0 ? 1 : 2);
    }

    /// <summary>
    /// Reports each server of the XML list as it is read. A document that stops being readable is reported to the
    /// scripts as unreadable after the servers before that point. Document types are refused: the text comes from outside.
    /// </summary>
    internal void ReadOldServerList(string text)
    {
        var servers = SDKLogicManager.Instance.serverInfoList ??= new List<ServerInfo>();
        servers.Clear();
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreWhitespace = true };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.Name != "servers") throw new XmlException("the document has no \"servers\" element");
            if (!reader.IsEmptyElement)
            {
                reader.Read();
                while (reader.NodeType != XmlNodeType.EndElement)
                {
                    if (reader.NodeType != XmlNodeType.Element) throw new XmlException($"the servers hold a {reader.NodeType}, which is no server element");
                    var server = new ServerInfo
                    {
                        id = reader.GetAttribute("id") ?? "", name = reader.GetAttribute("name") ?? "", ip = reader.GetAttribute("ip") ?? "",
                        port = reader.GetAttribute("port") ?? "", api = reader.GetAttribute("api") ?? "", clientlog = reader.GetAttribute("clientlog") ?? "",
                        ver = reader.GetAttribute("ver") ?? "", state = reader.GetAttribute("state") ?? "",
                    };
                    servers.Add(server);
                    ReportServer(getServerListCallBack, new ServerArguments(server, ServerArguments.Form.Listed, servers.Count, 0));
                    reader.Skip();
                }
            }
            // What follows the list must read too: a document cut or spoilt after it is as unreadable as one spoilt inside.
            while (reader.Read()) { }
        }
        catch (XmlException e)
        {
            CallBackServerListError("ReadServerListError", "");
            EngineLog.Error("parse server list xml failed! ex=" + e.Message);
            return;
        }
        CallBackServerListFinishOld();
        StatisticsInterface.UploadLog(10163, true);
    }

    [ScriptVisible]
    public void GetCurrentServer(string serverId)
    {
        if (SDKLogicManager.Instance.serverDict.TryGetValue(serverId ?? "", out var server))
            ReportServer(callBackGetCurrentServer, new ServerArguments(server, ServerArguments.Form.Current, 0, 0));
    }

    [ScriptVisible]
    public void SetLastLoginServer(string serverId)
    {
        if (!SDKLogicManager.Instance.serverDict.TryGetValue(serverId ?? "", out var server)) return;
        Preferences.SetString("serverId", server.id);
        Preferences.SetString("regionId", server.region);
    }

    /// <summary>The server saved last, or (empty, empty, -1, empty) when the list does not hold it.</summary>
    [ScriptVisible]
    public void GetLastLoginServer()
    {
        var logic = SDKLogicManager.Instance;
        if (!logic.serverDict.TryGetValue(Preferences.GetString("serverId"), out var server))
        {
            GetLastLoginServerCallBack("", "", -1, "");
            return;
        }
        ReportLastServer(server, logic.regionDict.TryGetValue(server.region, out var region) ? region.name : "", nameof(GetLastLoginServer));
    }

    /// <summary>The first server of the first group; nothing when there is none.</summary>
    [ScriptVisible]
    public void GetDefaultServer()
    {
        if (SDKLogicManager.Instance.serverListDict.TryGetValue(3, out var region) && region.serverInfoList.Count > 0)
            ReportLastServer(region.serverInfoList[0], region.name, nameof(GetDefaultServer));
    }

    void ReportLastServer(ServerInfo server, string regionName, string operation)
    {
        if (int.TryParse(server.state, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var state))
            GetLastLoginServerCallBack(server.name, regionName, state, server.id);
        else EngineLog.Error($"[SDKManager.{operation}] the server {server.id} has the state \"{server.state}\", which is no integer");
    }

    [ScriptVisible] public void EnterGame(string serverId, string serverApi) => SDKLogicManager.Instance.EnterGame(serverId, serverApi);

    /// <summary>Sends a built enter-game address; the reply's token goes to the scripts.</summary>
    [ScriptVisible]
    public void StartEnterGame(string url)
    {
        if (NetworkInaccessible()) return;
        Post(url, 2, text =>
        {
            if (!string.IsNullOrEmpty(text))
            {
                OnEnterGame(text);
                return;
            }
            Report("EnterGameErrorWithMessage");
            EngineLog.Error($"[SDKManager.StartEnterGame]text error:{text}, url={LoggedUrl.Of(url)}");
        });
    }

    void OnEnterGame(string text)
    {
        using var document = SdkJson.ParseObject(text.Replace('，', ','), out var unreadable);
        if (document == null)
        {
            Report("EnterGameErrorWithMessage");
            EngineLog.Error("SDKManager.OnEnterGame jsonData error! ex=" + unreadable);
            return;
        }
        var json = document.RootElement;
        if (!SdkJson.Has(json, "result")) Report("RequestLoginResultError");
        if (!SdkJson.Has(json, "token")) Report("RequestLoginVerificationError");
        if (!SdkJson.Has(json, "msg")) Report("RequestLoginAdditionalError");
        if (!SdkJson.TryText(json, "result", out var result, out var problem) || !SdkJson.TryText(json, "token", out var token, out problem)
            || !SdkJson.TryText(json, "msg", out var msg, out problem))
        {
            EngineLog.Error("SDKManager.OnEnterGame jsonData error! ex=" + problem);
            return;
        }
        SDKLogicManager.Instance.SetServerToken(token);
        if (result == "success")
        {
            if (IsSet(enterGameCallBack)) enterGameCallBack!.Call(0, token, msg);
            return;
        }
        Report("EnterGameErrorWithMessage");
        Login();
    }

    [ScriptVisible]
    public void CallBackServerRegion(int region, int groupId, string regionName)
    {
        if (IsSet(callBackServerRegion)) callBackServerRegion!.Call(region, groupId, regionName ?? "");
    }

    [ScriptVisible]
    public void CallBackRegionServerList(string id, string name, string ip, string port, string api, string clientlog, string ver, string state,
        int index, string groupId, int region) =>
        ReportServer(callBackRegionServerList, new ServerArguments(Server(id, name, ip, port, api, clientlog, ver, state, groupId), ServerArguments.Form.InRegion, index, region));

    [ScriptVisible]
    public void CallBackServerList(string id, string name, string ip, string port, string api, string clientlog, string ver, string state, int index) =>
        ReportServer(getServerListCallBack, new ServerArguments(Server(id, name, ip, port, api, clientlog, ver, state, ""), ServerArguments.Form.Listed, index, 0));

    [ScriptVisible]
    public void GetCurrentServerCallBack(string id, string name, string ip, string port, string api, string clientlog, string ver, string state, string groupId) =>
        ReportServer(callBackGetCurrentServer, new ServerArguments(Server(id, name, ip, port, api, clientlog, ver, state, groupId), ServerArguments.Form.Current, 0, 0));

    static ServerInfo Server(string id, string name, string ip, string port, string api, string clientlog, string ver, string state, string groupId) =>
        new() { id = id, name = name, ip = ip, port = port, api = api, clientlog = clientlog, ver = ver, state = state, region = groupId };

    static void ReportServer(LuaFunction? slot, in ServerArguments arguments)
    {
        if (IsSet(slot)) slot!.CallWith(arguments);
    }

    /// <param name="result">1, or 2 when the account has no server of its own.</param>
    [ScriptVisible]
    public void CallBackServerListFinish(int result)
    {
        if (IsSet(getServerListFinishCallBack)) getServerListFinishCallBack!.Call(result);
    }

    [ScriptVisible]
    public void CallBackServerListFinishOld()
    {
        if (IsSet(getServerListFinishOldCallBack)) getServerListFinishOldCallBack!.Call();
    }

    /// <summary>The key alone, or the key and the detail when there is one.</summary>
    [ScriptVisible]
    public void CallBackServerListError(string message, string errorMessage)
    {
        if (!IsSet(getServerListError)) return;
        if (string.IsNullOrEmpty(errorMessage)) getServerListError!.Call(message ?? "");
        else getServerListError!.Call(message ?? "", errorMessage);
    }

    [ScriptVisible]
    public void GetLastLoginServerCallBack(string serverName, string regionName, int state, string serverId)
    {
        if (IsSet(callBackLastServer)) callBackLastServer!.Call(serverName ?? "", regionName ?? "", state, serverId ?? "");
    }

    /// <summary>A server's texts and what follows them, pushed without an array or a boxed number per server.</summary>
    readonly struct ServerArguments(ServerInfo server, ServerArguments.Form form, int number, int region) : ILuaArguments
    {
        public enum Form
        {
            /// <summary>The eight texts and the server's number in the list.</summary>
            Listed,

            /// <summary>The eight texts, the number within the region, the group id and the region number.</summary>
            InRegion,

            /// <summary>The eight texts and the group id.</summary>
            Current,
        }

        public int Count => form switch { Form.InRegion => 11, _ => 9 };

        public void PushTo(LuaArgumentWriter writer)
        {
            writer.Push(server.id);
            writer.Push(server.name);
            writer.Push(server.ip);
            writer.Push(server.port);
            writer.Push(server.api);
            writer.Push(server.clientlog);
            writer.Push(server.ver);
            writer.Push(server.state);
            if (form != Form.Current) writer.Push(number);
            if (form != Form.Listed) writer.Push(server.region);
            if (form == Form.InRegion) writer.Push(region);
        }
    }
}
