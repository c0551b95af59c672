/*
 * Gives ProcessState one reset action for each client type listed here that holds static state, so
 * a later run in the same process can start from the values a fresh process has. The runtime calls
 * Register when the module loads; it starts the early log lines, then hands over the resets, which
 * run later in the order they were registered. A new static holder needs its own entry, or its
 * value carries over into the next run. New entries go above EarlyLogLines, which has to stay at
 * the end.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Client.Platform;
using Engine;
using GameFramework;
using ScriptFramework;
using ZORizadizav;

/// <summary>The client's holders of process state, in the order their resets run.</summary>
internal static class ClientProcessState
{
    /// <summary>
    /// The runtime makes this call itself, so the method must stay static, parameterless and void,
    /// and must not rely on anything the application sets up in Main.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "It lists the resets, which the registry must know before any client code runs, and starts keeping the lines logged before the log manager exists.")]
    internal static void Register()
    {
        // The client's process starts here: what it logs is kept until the log manager puts it at the head of the file.
        EarlyLogLines.Start();
        ProcessState.Register(() => InputBase.Current = null, typeof(InputBase));
        // Program.Main fills this from --demo, so the reset keeps one run's scene choice out of
        // the next.
        ProcessState.Register(() => SampleHost.Demo = "", typeof(SampleHost));
        ProcessState.Register(Core.Reset, typeof(Core));
        ProcessState.Register(StaticConfig.Reset, typeof(StaticConfig));
        ProcessState.Register(GameBaseConfig.Reset, typeof(GameBaseConfig));
        ProcessState.Register(PerformanceLog.Reset, typeof(PerformanceLog));
        ProcessState.Register(GameManager.Reset, typeof(GameManager));
        ProcessState.Register(StatisticsInterface.Reset, typeof(StatisticsInterface));
        ProcessState.Register(PlatformServices.Reset, typeof(PlatformServices));
        ProcessState.Register(SDKManager.Reset, typeof(SDKManager));
        ProcessState.Register(SDKLogicManager.Reset, typeof(SDKLogicManager));
        ProcessState.Register(() => LuaManager.WebApiUrl = "", typeof(LuaManager));
        ProcessState.Register(ReportingSettings.Reset, typeof(ReportingSettings));
        // Forgets the granted permissions and the cached version code; with the code back at 0,
        // GetVersionCode asks the bridge again.
        ProcessState.Register(AndroidUtil.Reset, typeof(AndroidUtil));
        // With no handler, Present is false and AndroidUtil answers its failure values without a
        // call.
        ProcessState.Register(() => AndroidBridge.Handler = null, typeof(AndroidBridge));
        ProcessState.Register(DeviceUtil.Reset, typeof(DeviceUtil));
        ProcessState.Register(Localization.Reset, typeof(Localization));
        ProcessState.Register(StaticLanguageText.Reset, typeof(StaticLanguageText));
        ProcessState.Register(TableDataCache.Reset, typeof(TableDataCache));
        // One reset stands for five types, so BigMapSystem.Reset has to cover the static state of
        // the other four as well.
        ProcessState.Register(BigMapSystem.Reset,
            typeof(BigMapSystem), typeof(BigMapCulling), typeof(BigMapEventNotify), typeof(VirtualColliderManager), typeof(BigMapUIManager));
        ProcessState.Register(BigMapConst.Reset, typeof(BigMapConst));
        ProcessState.Register(GameQuality.Reset, typeof(GameQuality));
        ProcessState.Register(HomeNPCChatControl.Reset, typeof(HomeNPCChatControl));
        // The lambda puts off reading Instance until the reset runs; a method group would read it
        // here, while the module is still loading.
        ProcessState.Register(() => ResLoaderMgr.Instance.Reset(), typeof(ResLoaderMgr));
        ProcessState.Register(() => AssetBundleDepends.m_assetBundleManifest = null, typeof(AssetBundleDepends));
        ProcessState.Register(() => AssetBundleLoader.s_NewAssetBundleLoaderEvent = null, typeof(AssetBundleLoader));
        ProcessState.Register(() => Util.WallClockMilliseconds = Util.SystemMilliseconds, typeof(Util));
        ProcessState.Register(SocketClient.ResetSeams, typeof(SocketClient));
        ProcessState.Register(HotfixUtility.Reset, typeof(HotfixUtility));
        // The chained assignment sets all three counters to 0.
        ProcessState.Register(() => AnimationManager.ManageGameObjectCount = AnimationManager.AnimationGroupCount = AnimationManager.AnimationInfoCount = 0,
            typeof(AnimationManager));
        ProcessState.Register(() => EngineSettings.ShaderLevel = 0, typeof(EngineSettings));
        ProcessState.Register(() =>
        {
            LogManager.MainThreadStallSeconds = LogManager.DefaultMainThreadStallSeconds;
            LogManager.QueueCapacity = LogManager.DefaultQueueCapacity;
        }, typeof(LogManager));
        ProcessState.Register(() => DebugUIProfile.Now = DebugUIProfile.LocalNow, typeof(DebugUIProfile));
        ProcessState.Register(() => NotificationManager.Now = NotificationManager.LocalNow, typeof(NotificationManager));
        ProcessState.Register(() => ResLoaderDebugger.mIsApplicationQuit = false, typeof(ResLoaderDebugger));
        ProcessState.Register(BattleGridCell.ClearSharedRes, typeof(BattleGridCell));
        // Drops the three shared material references, so the next run does not start with those of
        // the last.
        ProcessState.Register(() => HexGridItem.mMatNormal = HexGridItem.mMatAttackEnterArea = HexGridItem.mMatDefendEnterArea = null, typeof(HexGridItem));
        // Last: the next run starts, as a fresh process does, keeping its lines once every holder is back at its start.
        ProcessState.Register(EarlyLogLines.Start, typeof(EarlyLogLines));
    }
}
