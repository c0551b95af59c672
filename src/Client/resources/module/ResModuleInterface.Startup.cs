using System.Collections;
using System.Text;
using Engine;
using Lua;
using GameFramework;
using ZORizadizav;

public sealed partial class ResModuleInterface
{
    const string DesktopSettingsFile = "WindowsPlayer.ini";
    const string DesktopSettingsSection = "WindowsPlayer";
    const string TablePathKey = "TablePath";

    /// <summary>Start-up progress on the update screen: from here up to 1.0.</summary>
    const float StartProgress = 0.2f;

    string? mTablePath;
    Action? mOnResourceInitCallback;
    int mInitResStep;
    bool mStarted;

    /// <summary>Desktop folder whose text tables are read instead of those in the bundles; null when none is set.</summary>
    internal string? TablePath => mTablePath;

    static bool IsDesktopPlayer => Application.Platform is RuntimePlatform.Windows or RuntimePlatform.Linux or RuntimePlatform.MacOS;

    /// <summary>
    /// Starts the resource step: the resource module reads the index and the manifest, the desktop settings are read,
    /// the shader map is built, and the callback runs once, one frame after the update screen shows 1.0.
    /// </summary>
    [ScriptVisible]
    public void StartInit(Action? onResourceInit)
    {
        if (mStarted)
        {
            EngineLog.Error("[ResModuleInterface.StartInit] already started");
            return;
        }
        mStarted = true;
        StatisticsInterface.UploadLog(LogIDConst.InitResourceBegin);
        mOnResourceInitCallback = onResourceInit;
        SetUpdateProgress(StartProgress);
        mModule.Init(GameBaseConfig.ResSourceType, OnResModuleInitOk);
    }

    void OnResModuleInitOk()
    {
        if (IsDesktopPlayer) ReadDesktopSettings();
        mInitFlag = true;
        StartRoutine(InitResourceAfterResModuleOk());
    }

    IEnumerator InitResourceAfterResModuleOk()
    {
        mInitResStep = 0;
        StartRoutine(InitShaderMap());
        while (mInitResStep == 0) yield return null;
        SetUpdateProgress(1f);
        yield return null;
        StatisticsInterface.UploadLog(LogIDConst.InitResourceEnd);
        var callback = mOnResourceInitCallback;
        mOnResourceInitCallback = null;
        if (callback == null) EngineLog.Error("[InitResourceAfterResModuleOk] mOnResourceInitCallback is null!");
        else callback();
    }

    /// <summary>Hands the step's progress to the update screen, one launch line a report (several can fall in one frame).</summary>
    static void SetUpdateProgress(float progress)
    {
        ResModule.LogInfo("[ResModuleInterface.StartInit] progress={0}", progress);
        Core.Instance.UpdateMgr?.SetSmoothProgress(progress);
    }

    static void Checkpoint(string logPoint) => PerformanceLog.LogAppLaunchTime(logPoint, PerformanceLog.eAppLaunchLogType.Common);

    /// <summary>"WindowsPlayer.ini" two folders above the data folder may name a folder of text tables.</summary>
    void ReadDesktopSettings()
    {
        var path = FileUtilEx.CorrectPath(string.Format("{0}/../../{1}", AppFolders.PackageDataFolder, DesktopSettingsFile)).TrimEnd('/');
        var ini = new IniFile();
        if (!ini.Open(path, false))
        {
            EngineLog.Log($"Try Open {path} Failed!");
            return;
        }
        mTablePath = ini.GetString(DesktopSettingsSection, TablePathKey, "");
        if (mTablePath.Length > 0) mTablePath = mTablePath.TrimEnd('/').TrimEnd('\\');
        EngineLog.Log($"Load WindowsPlayer.ini OK! \n mTablePath={mTablePath}");
    }

    /// <summary>Exactly one file of that name below the table folder is read; the bundles are not asked instead.</summary>
    void LoadTextFromTablePath(string resNameWithExt, Action<string>? call)
    {
        string[] found;
        try { found = string.IsNullOrEmpty(resNameWithExt) ? [] : Directory.GetFiles(mTablePath!, resNameWithExt, SearchOption.AllDirectories); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { found = []; }
        // The search pattern ignores case on some systems; the name must match exactly.
        found = Array.FindAll(found, f => Path.GetFileName(f) == resNameWithExt);
        if (found.Length != 1)
        {
            EngineLog.Error($"AsyncLoadText {resNameWithExt} From ConfigPath Failed!");
            return;
        }
        string text;
        try
        {
            using var stream = new FileStream(found[0], FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"AsyncLoadText:{resNameWithExt} From:{found[0]} Failed1!");
            return;
        }
        call?.Invoke(text);
        EngineLog.Log($"AsyncLoadText:{resNameWithExt} From:{found[0]}");
    }
}
