/// <summary>One region of the server list: a group of servers, or the account's own or the recommended ones.</summary>
public sealed class RegionInfo
{
    public int groupid;
    public string name = "";
    public List<ServerInfo> serverInfoList = new();
}
