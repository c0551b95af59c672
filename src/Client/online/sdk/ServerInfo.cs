/// <summary>One game server of the server list, every field as the list's text.</summary>
public sealed class ServerInfo
{
    public string id = "";
    public string name = "";
    public string ip = "";
    public string port = "";

    /// <summary>The base address of the server's web API; the enter-game request is appended to it.</summary>
    public string api = "";

    public string clientlog = "";
    public string ver = "";

    /// <summary>An integer in decimal text.</summary>
    public string state = "";

    /// <summary>The id of the server's group, as text.</summary>
    public string region = "";
}
