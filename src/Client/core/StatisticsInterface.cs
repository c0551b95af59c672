using System.Globalization;
using Client.Platform;
using Engine;
using GameFramework;
using ZORizadizav;
using Lua;

/// <summary>
/// The analytics facade over the push analytics and the game analytics services: funnel events by id,
/// named from the built-in "LogEvent" table, and custom, account, login, role and purchase events.
/// What a service throws is logged here and never reaches the caller. Main thread only.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public static partial class StatisticsInterface
{
    /// <summary>One row of the event table.</summary>
    public sealed class LogEventInfo
    {
        /// <summary>The account SDK's event number; kept, not sent.</summary>
        public int qjEvent;
        /// <summary>The name both analytics services receive; empty: the id is not reported.</summary>
        public string jpushEvent = "";
        public string fireBaseEvent = "";
        public string faceBookEvent = "";
    }

    [ScriptVisible]
    public const int Gender_Male = 0;
    [ScriptVisible]
    public const int Gender_Female = 1;
    [ScriptVisible]
    public const int Gender_Unknown = 2;

    const string LogEventTable = "LogEvent";
    const PerformanceLog.eAppLaunchLogType Checkpoint = PerformanceLog.eAppLaunchLogType.Common;
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    static readonly Dictionary<int, LogEventInfo> mLogEventMap = new();
    static bool isInited;
    static bool isInitOk;
    [ScriptVisible]
    public static bool UseJPushSDK = true;
    [ScriptVisible]
    public static bool UseReyunSDK = true;
    static int _genderCache = Gender_Unknown;
    static int _ageCache = -1;
    static string _roleNameCache = "unknown";
    static bool _isEnable = true;
    static readonly HashSet<int> LogIDSended = new();
    static string? _ServerLogServicesUrl;
    static string _serverId = "-1";
    static string _userId = "";
    static string? _PlatformName;

    /// <summary>When false, every sending operation but the role events does nothing.</summary>
    [ScriptVisible]
    public static bool IsEnable
    {
        get => _isEnable;
        set => _isEnable = value;
    }

    [ScriptVisible]
    public static string GlobalLogServicesUrl => StaticConfig.data?.GlobalLogServicesUrl ?? "";

    /// <summary>The game server's log service, kept here for the scripts.</summary>
    [ScriptVisible]
    public static string? ServerLogServicesUrl
    {
        get => _ServerLogServicesUrl;
        set => _ServerLogServicesUrl = value;
    }

    [ScriptVisible]
    public static string ServerId
    {
        get => _serverId;
        set => _serverId = value;
    }

    [ScriptVisible]
    public static string UserId
    {
        get => _userId;
        set => _userId = value;
    }

    /// <summary>The platform's name in lower case, worked out once.</summary>
    public static string PlatformName => _PlatformName ??= Application.Platform.ToString().ToLowerInvariant();

    /// <summary>Whole seconds since 1970-01-01 UTC, a half rounded to the even neighbour.</summary>
    public static string UtcTimeStamp =>
        Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven).ToString(Invariant);

    public static string NetType => NetworkStatus.Reachability switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => "wifi",
        NetworkReachability.ReachableViaCarrierDataNetwork => "mobile",
        _ => "none",
    };

    /// <summary>Once per run: reads the event table and starts both services. A broken table keeps statistics off for the run.</summary>
    [ScriptVisible]
    public static void Init()
    {
        if (isInited) return;
        isInited = true;
        PerformanceLog.LogAppLaunchTime("StatisticsInterface Init Begin", Checkpoint);
        try
        {
            isInitOk = LoadLogEventTable();
            var channel = SDKConfig.GetChannelName();
            if (string.IsNullOrEmpty(channel)) channel = "unknown";
            var debug = GameBaseConfig.IsDebugBuild();
            if (UseJPushSDK)
            {
                var push = PlatformServices.PushAnalytics;
                push.Init();
                push.SetDebugMode(debug);
                push.SetChannel(channel);
            }
            if (UseReyunSDK)
            {
                var game = PlatformServices.GameAnalytics;
                game.SetPrintLog(debug);
                game.Init(ReportingSettings.GameAnalyticsAppKey, channel);
            }
        }
        catch (Exception e)
        {
            EngineLog.Error("[StatisticsInterface.Init] ex:" + e.Message);
            isInitOk = false;
        }
        PerformanceLog.LogAppLaunchTime("StatisticsInterface Init End:" + (isInitOk ? "True" : "False"), Checkpoint);
    }

    /// <summary>False when the table is missing or unreadable; throws on an id that occurs twice.</summary>
    static bool LoadLogEventTable()
    {
        var text = BuiltinTexts.LoadText(LogEventTable);
        if (text == null)
        {
            EngineLog.Error("Load LogEvent.txt Failed!");
            return false;
        }
        var table = TabFile.LoadFromString(text);
        if (table == null)
        {
            EngineLog.Error("Read LogEvent.txt Failed!");
            return false;
        }
        try
        {
            foreach (var row in table)
            {
                var r = row.Row;
                var id = table.GetInteger(r, 0);
                if (id <= 0) continue;
                mLogEventMap.Add(id, new LogEventInfo
                {
                    qjEvent = table.GetInteger(r, 1),
                    jpushEvent = table.GetString(r, 2),
                    fireBaseEvent = table.GetString(r, 3),
                    faceBookEvent = table.GetString(r, 4),
                });
            }
        }
        finally
        {
            table.Close();
        }
        return true;
    }

    /// <summary>Whether a sending operation may go on; starts the facade when nothing has yet.</summary>
    static bool Check()
    {
        if (!_isEnable) return false;
        if (!isInited) Init();
        return isInitOk;
    }

    /// <summary>Forgets the ids sent this run and the stored gender, age and role name.</summary>
    [ScriptVisible]
    public static void Clear()
    {
        LogIDSended.Clear();
        _genderCache = Gender_Unknown;
        _ageCache = -1;
        _roleNameCache = "unknown";
    }

    [ScriptVisible]
    public static void SetGender(int gender) => _genderCache = gender;
    [ScriptVisible]
    public static void SetAge(int age) => _ageCache = age;
    [ScriptVisible]
    public static void SetRoleName(string roleName) => _roleNameCache = roleName;

    /// <summary>The next run in the same process starts from nothing.</summary>
    internal static void Reset()
    {
        mLogEventMap.Clear();
        isInited = isInitOk = false;
        UseJPushSDK = UseReyunSDK = true;
        _isEnable = true;
        Clear();
        _ServerLogServicesUrl = null;
        _serverId = "-1";
        _userId = "";
        _PlatformName = null;
    }
}
