using Engine;

/// <summary>
/// The login logic that no account SDK decides: the account after login, the server tables of the last list, the
/// enter-game and order requests with their signs. One for the whole run; it reports through <see cref="SDKManager"/>.
/// </summary>
public sealed partial class SDKLogicManager
{
    static SDKLogicManager? _instance;

    public static SDKLogicManager Instance => _instance ??= new SDKLogicManager();

    public string uid = "0";
    public string token = "";
    public string lan = "";
    public string deviceId = "";

    /// <summary>The server of the last enter-game request.</summary>
    public string serverId = "1";

    public string strServerToken = "";
    public string serverApi = "";

    /// <summary>Every server of the last JSON list by id.</summary>
    public Dictionary<string, ServerInfo> serverDict = new();

    /// <summary>The parameters of the last enter-game request.</summary>
    public Dictionary<string, string> loginDict = new();

    /// <summary>The parameters of the last order request.</summary>
    public Dictionary<string, string> commodityDict = new();

    /// <summary>Region number to region: 1 the account's own servers, 2 the recommended ones, 3 on the groups in list order.</summary>
    public Dictionary<int, RegionInfo> serverListDict = new();

    /// <summary>The servers of the last XML list in document order; made at start-up.</summary>
    public List<ServerInfo>? serverInfoList;

    /// <summary>Group id (decimal text) to its region, in the list's order.</summary>
    public OrderedDictionary<string, RegionInfo> regionDict = new();

    SDKLogicManager() { }

    /// <summary>A fresh one for the next run in the same process.</summary>
    internal static void Reset() => _instance = null;

    public void Initialization() => serverInfoList ??= new List<ServerInfo>();

    public string GetUserId() => uid;
    public string GetServerId() => serverId;
    public string GetServerApi() => serverApi;
    public string GetServerToken() => strServerToken;
    public void SetServerToken(string serverToken) => strServerToken = serverToken ?? "";

    public string GetDeviceId() => deviceId = DeviceInfo.DeviceUniqueIdentifier;

    public string GetLanguage() => lan = Util.GetLanguage();

    /// <summary>The account is logged in once it has an id, a token and the player's language.</summary>
    public void OnLoginResult(string uid, string token)
    {
        var sdk = SDKManager.Instance;
        if (string.IsNullOrEmpty(uid))
        {
            sdk?.RequestErrorReport("UserIdEmpty", "", false);
            return;
        }
        if (string.IsNullOrEmpty(token))
        {
            sdk?.RequestErrorReport("UserTokenEmpty", "", false);
            return;
        }
        if (GetLanguage().Length == 0)
        {
            sdk?.RequestErrorReport("LanguageError", "", false);
            return;
        }
        this.uid = uid;
        this.token = token;
        sdk?.OnLoginResultFinish();
    }

    /// <summary>True Unix seconds of the wall clock, in decimal.</summary>
    internal static string UnixSeconds() => (Util.GetTime() / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The MD5 of the values joined in ordinal order of their keys, as the web API checks it.</summary>
    internal static string Sign(IReadOnlyDictionary<string, string> parameters) =>
        Util.md5(string.Concat(parameters.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value)));

    /// <summary>A value as it goes into an address: percent-encoded, so that '&amp;', '=' and spaces stay inside it.</summary>
    internal static string Encoded(string value) => Uri.EscapeDataString(value);
}
