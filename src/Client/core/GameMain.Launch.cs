using Engine;

public sealed partial class GameMain
{
    const string PlayedOpeningMovieKey = "playedOpeningMovie";
    const PerformanceLog.eAppLaunchLogType Checkpoint = PerformanceLog.eAppLaunchLogType.Common;

    /// <summary>Settles the version, runs stage 1, replays the cached errors, then the movie (first run only) or the update.</summary>
    void LaunchModule()
    {
        PerformanceLog.LogAppLaunchTime("GameMain.LaunchModule", Checkpoint);
        try
        {
            HotfixLoader.InitCurrentVersion();
            var core = Core.Instance;
            core.CoreObject = SceneObject;
            core.LaunchInit();
            StatisticsInterface.UploadLog(LogIDConst.Launch);
            ReplayLaunchErrors();

            if (Preferences.GetInt(PlayedOpeningMovieKey) == 1)
            {
                StartUpdate();
                return;
            }
            // Stored before the movie starts, so a run ended during the movie does not show it again.
            Preferences.SetInt(PlayedOpeningMovieKey, 1);
            StatisticsInterface.UploadLog(LogIDConst.PlayCG);
            var started = core.AudioMgr != null && core.AudioMgr.PlayVideo("movie.mp4", OnCGAutoPlayComplete, null,
                1920, 1080, (int)AudioManager.eVideoType.LaunchCG);
            if (!started) StartUpdate();
        }
        catch (Exception e)
        {
            EngineLog.Error("[GameMain.LaunchModule] Exception:" + e);
            Application.Fail();
        }
    }

    void StartUpdate()
    {
        PerformanceLog.LogAppLaunchTime("StartUpdate", Checkpoint);
        Core.Instance.StartUpdate(OnUpdateComplete);
    }

    /// <summary>The opening movie finished, failed or was skipped.</summary>
    void OnCGAutoPlayComplete()
    {
        PerformanceLog.LogAppLaunchTime("GameMain.OnCGAutoPlayComplete", Checkpoint);
        StartUpdate();
    }

    internal void OnUpdateComplete(bool completeResult)
    {
        PerformanceLog.LogAppLaunchTime("OnUpdateComplete", Checkpoint);
        try
        {
            if (!completeResult)
            {
                EngineLog.Error("update failed! todo");
                Application.Fail();
                // The launch stops here, but the player is offered Retry or Quit rather than a still screen.
                Core.Instance.UpdateMgr?.ShowUpdateFailed();
                return;
            }
            PerformanceLog.LogAppLaunchTime("GameMain.Start Init Resource", Checkpoint);
            Core.Instance.StartInitResouceModule(OnResourceInit);
        }
        catch (Exception e)
        {
            EngineLog.Error("[GameMain.OnUpdateComplete] Exception:" + e);
            Application.Fail();
        }
    }

    /// <summary>Resources are ready: the remaining managers, then the scripts; a manager that cannot start ends the application.</summary>
    void OnResourceInit()
    {
        PerformanceLog.LogAppLaunchTime("GameMain.OnResourceInit Complete", Checkpoint);
        try
        {
            var core = Core.Instance;
            if (!core.CreateOtherModuleAndInit())
            {
                EngineLog.Error("[GameMain.OnResourceInit] Because Core.Init Error! So We Exit Application!");
                core.SDKMgr?.QJExit();
                Application.Quit(1);
                return;
            }
            Localization.OnResourceInit();
            core.OnResourceInit();
            SubscribeNotices();
        }
        catch (Exception e)
        {
            EngineLog.Error("[GameMain.OnResourceInit] Exception:" + e);
            Application.Fail();
        }
    }
}
