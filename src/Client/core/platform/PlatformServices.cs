using System.Globalization;
using Engine;

namespace Client.Platform;

/// <summary>
/// The platform services the shell reports to. On this desktop none of them exists: the stand-ins in use
/// record every call in <see cref="Calls"/> and log it, and report failure wherever a result comes back, except
/// the account, which answers as a signed-in player.
/// </summary>
public static class PlatformServices
{
    static readonly List<ServiceCall> calls = new();

    public static IPushAnalyticsSdk PushAnalytics { get; set; } = new DesktopPushAnalytics();
    public static IGameAnalyticsSdk GameAnalytics { get; set; } = new DesktopGameAnalytics();
    public static ICrashReportSdk CrashReport { get; set; } = new DesktopCrashReport();
    public static IPushService Push { get; set; } = new DesktopPushService();
    public static IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();

    /// <summary>Puts a web view on the holder object and gives it.</summary>
    public static Func<SceneObject, IWebView> CreateWebView { get; set; } = holder => holder.AddComponent<DesktopWebView>();

    /// <summary>
    /// The account SDK for the manager on the holder object, or null: the current activity where there is an Android
    /// bridge, else the desktop account on the holder. Answers go back through the deliver action (handler name, JSON text).
    /// </summary>
    public static Func<SceneObject, Action<string, string>, IAccountSdk?> AcquireAccountSdk { get; set; } = PlatformAccountSdk;

    static IAccountSdk? PlatformAccountSdk(SceneObject holder, Action<string, string> deliver) =>
        AndroidBridge.Present ? AndroidAccountSdk.CurrentActivity() : DesktopAccountSdk.On(holder, deliver);

    /// <summary>What the desktop stand-ins were given, oldest first. Main thread only.</summary>
    public static IReadOnlyList<ServiceCall> Calls => calls;

    /// <summary>Records the call and logs "[service.operation] args"; <paramref name="shownArgs"/> replaces secrets in the line.</summary>
    internal static void Record(string service, string operation, object?[] args, object?[]? shownArgs = null)
    {
        calls.Add(new ServiceCall(service, operation, args));
        var shown = string.Join(", ", (shownArgs ?? args).Select(a => a switch
        {
            null => "null",
            IEnumerable<string> list => "[" + string.Join(", ", list) + "]",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => a.ToString(),
        }));
        EngineLog.Log($"[{service}.{operation}] {shown}");
    }

    /// <summary>What a log line shows of a key or id: only that there is one, and its length.</summary>
    internal static string Hidden(string secret) => $"<hidden, {secret.Length} characters>";

    /// <summary>Desktop stand-ins again, with an address opener that only records, and an empty record, for the next run in the same process.</summary>
    internal static void Reset()
    {
        calls.Clear();
        PushAnalytics = new DesktopPushAnalytics();
        GameAnalytics = new DesktopGameAnalytics();
        CrashReport = new DesktopCrashReport();
        Push = new DesktopPushService();
        UrlOpener = new DesktopUrlOpener(useSystemOpener: false);
        CreateWebView = holder => holder.AddComponent<DesktopWebView>();
        AcquireAccountSdk = PlatformAccountSdk;
    }
}
