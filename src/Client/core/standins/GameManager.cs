using Engine;

namespace ScriptFramework;

/// <summary>Stand-in for the game manager until its own issue comes: versions and the start-up summary.</summary>
public sealed class GameManager : IMonoMgr
{
    static string sCurrentResVers = "";
    static string? sBuildVersion;

    public override bool Init() => StandIn.Init(this);

    protected override void Awake() => PerformanceLog.PrintSystemInfo();

    /// <summary>The content version in use; the shipped one until something sets another.</summary>
    public static string GetResVersion()
    {
        if (string.IsNullOrEmpty(sCurrentResVers)) sCurrentResVers = StaticConfig.data?.ResVersion ?? "";
        return sCurrentResVers;
    }

    public static void SetResVersion(string ver) => sCurrentResVers = ver ?? "";

    public static string GetAppVersion() => StaticConfig.data?.AppVersion ?? "";

    /// <summary>The built-in text "buildversion" without its line end, read once; empty when the package has none.</summary>
    public static string GetBuildVersion() => sBuildVersion ??= (BuiltinTexts.LoadText("buildversion") ?? "").TrimEnd('\r', '\n');

    internal static void Reset()
    {
        sCurrentResVers = "";
        sBuildVersion = null;
    }
}
