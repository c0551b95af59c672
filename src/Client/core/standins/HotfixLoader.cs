using Engine;
using ScriptFramework;

/// <summary>
/// Stand-in for the hot update until its own subsystem comes: the run ends at once with success,
/// as it does when the start-up configuration turns updates off.
/// </summary>
public sealed class HotfixLoader : IMonoMgr
{
    bool mStarted, mEnded, mResult;
    Action<bool>? mCompleteHandler;

    /// <summary>Settles the content version in use; there is no installed update yet, so it is the shipped one.</summary>
    public static void InitCurrentVersion()
    {
        var cfg = StaticConfig.Require();
        GameManager.SetResVersion(cfg.ResVersion);
        EngineLog.Log($"[InitCurrentVersion]App Init Version: AppVer={cfg.AppVersion}, ResVer={cfg.ResVersion}");
    }

    public override bool Init()
    {
        if (!mStarted)
        {
            mStarted = true;
            if (StaticConfig.data?.EnableUpdate == true)
                EngineLog.Warning("[HotfixLoader.Init] no update service yet; going on with the installed content");
            End(true);
        }
        return StandIn.Init(this);
    }

    /// <summary>There is no update screen to fill and let go yet.</summary>
    public void OnInitialized() { }

    /// <summary>Progress (0 to 1) for the update screen's bar. There is no screen yet: the values are kept for tests.</summary>
    public void SetSmoothProgress(float progress) => ShownProgress.Add(progress);

    internal readonly List<float> ShownProgress = new();

    public void SetCompleteEventHandler(Action<bool> act)
    {
        if (mEnded) act(mResult);
        else mCompleteHandler = act;
    }

    void End(bool result)
    {
        mEnded = true;
        mResult = result;
        var handler = mCompleteHandler;
        mCompleteHandler = null;
        handler?.Invoke(result);
    }
}
