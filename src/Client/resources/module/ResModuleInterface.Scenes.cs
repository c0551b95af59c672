using System.Collections;
using Engine;
using Lua;
using GameFramework;
using ZORizadizav;

public sealed partial class ResModuleInterface
{
    const string SceneExtension = ".vantor";
    const float MaxLoadSceneTimeout = 50f;
    const float LoadSceneTimeoutStep = 5f;
    const float HeldSceneProgress = 0.9f;

    PreloadSceneRequest? mCurrentPreloadScene;
    bool mIsContinuePreloadScene;
    bool mIsCancelPreloadSceneAndLoadNextScene;
    bool mIsTryLoadingScene;
    string? mCurrentLoadedScene;

    /// <summary>Real seconds a scene load may take; grows by 5 after each time-out while below 50.</summary>
    float mLoadSceneTimeout = 30f;

    internal float LoadSceneTimeout => mLoadSceneTimeout;

    /// <summary>The engine's scene name: the file name without its extension.</summary>
    internal static string SceneNameOf(string resNameWithExt) => Path.GetFileNameWithoutExtension(resNameWithExt);

    /// <summary>
    /// Loads a scene from its bundle and opens it (mode 0 replaces the open scenes, 1 adds it). A held preload of
    /// the same scene is only activated; a held preload of another scene is dropped first. The id, or -1 for a name
    /// that is not a scene.
    /// </summary>
    public int AsyncLoadScene(string resNameWithExt, Action? loadedCallback, Action<float>? progressCallback = null, int loadSceneMode = 0, Action? loadErrorCallback = null) =>
        StartSceneLoad(resNameWithExt, loadedCallback, progressCallback, loadSceneMode, loadErrorCallback, out _);

    /// <summary>
    /// The script form: the three functions are kept while the load runs and released together once it has ended with
    /// its ok or its error call; a call whose functions are not used (a bad name, a continuation or cancellation of
    /// the preload already running) releases them at once.
    /// </summary>
    [ScriptVisible]
    public int AsyncLoadScene(string resNameWithExt, LuaFunction? loadedCallback, LuaFunction? progressCallback = null, int loadSceneMode = 0, LuaFunction? loadErrorCallback = null)
    {
        void Release()
        {
            loadedCallback?.Dispose();
            progressCallback?.Dispose();
            loadErrorCallback?.Dispose();
        }
        Action Ending(LuaFunction? told) => () =>
        {
            try { told?.Call(); }
            finally { Release(); }
        };
        var id = StartSceneLoad(resNameWithExt, Ending(loadedCallback), progressCallback == null ? null : progressCallback.Call, loadSceneMode, Ending(loadErrorCallback), out var taken);
        if (!taken) Release();
        return id;
    }

    /// <summary>The id, or -1; <paramref name="taken"/> tells whether a load or continuation took the callbacks.</summary>
    int StartSceneLoad(string resNameWithExt, Action? loadedCallback, Action<float>? progressCallback, int loadSceneMode, Action? loadErrorCallback, out bool taken)
    {
        taken = false;
        if (resNameWithExt == null || !resNameWithExt.Contains(SceneExtension))
        {
            EngineLog.Error($"[AsyncLoadScene] invalid param resNameWithExt = {resNameWithExt}");
            return -1;
        }
        if (loadSceneMode is not (0 or 1))
        {
            EngineLog.Error($"[AsyncLoadScene] invalid param loadSceneMode = {loadSceneMode}, resNameWithExt = {resNameWithExt}");
            return -1;
        }
        var id = AllocResGUID(resNameWithExt);
        var preload = mCurrentPreloadScene;
        if (preload != null)
        {
            if (preload.op != null && preload.mResNameWithExt == resNameWithExt)
            {
                taken = !mIsContinuePreloadScene;
                if (taken) StartRoutine(ContinuePreLoadScene(preload, loadedCallback, progressCallback));
                return id;
            }
            if (preload.op != null)
            {
                taken = !mIsCancelPreloadSceneAndLoadNextScene;
                if (taken) StartRoutine(CancelPreloadSceneAndLoadNextScene(preload, id, resNameWithExt, loadedCallback, progressCallback, loadSceneMode, loadErrorCallback));
                return id;
            }
            preload.isStoped = true;
            mCurrentPreloadScene = null;
        }
        taken = true;
        StartRoutine(TryLoadScene(id, resNameWithExt, loadedCallback, progressCallback, loadSceneMode, loadErrorCallback));
        return id;
    }

    /// <summary>Queues a background load of a scene, held before activation. Nothing while a preload or a scene load runs, or for the open scene.</summary>
    [ScriptVisible]
    public void StartPreloadScene(string resNameWithExt, int queue = QueueIdle)
    {
        if (!CanQueue(resNameWithExt, queue, "StartPreloadScene")) return;
        if (mCurrentPreloadScene != null || mIsTryLoadingScene) return;
        if (!string.IsNullOrEmpty(mCurrentLoadedScene) && resNameWithExt == mCurrentLoadedScene) return;
        var request = new PreloadSceneRequest { resType = eResLoadRequetType._PreloadScene, mResNameWithExt = resNameWithExt, resInterface = this };
        request.mResGUID = AllocResGUID(resNameWithExt);
        mCurrentPreloadScene = request;
        Push(request, queue);
    }

    IEnumerator TryLoadScene(int resGUID, string resNameWithExt, Action? loadedCallback, Action<float>? progressCallback, int loadSceneMode, Action? loadErrorCallback)
    {
        var start = Time.RealTimeSinceStartup;
        if (GameBaseConfig.IsDebugBuild()) EngineLog.Log($"[debug] load scene begin: {resNameWithExt}");
        OnTryLoadSceneBegin(resNameWithExt);
        if (IsUseAssetBundle())
        {
            var loader = mModule.Load<SceneObject>(resNameWithExt, eResLoadMode.Async);
            if (loader == null)
            {
                OnTryLoadSceneError(resNameWithExt, "loader is null", loadErrorCallback);
                yield break;
            }
            // This reference is the caller's: ReleaseRes(id) once the scene is no longer needed.
            mResLoadMap[resGUID] = loader;
            while (!loader.IsCompleted)
            {
                ReportSceneProgress(progressCallback, loader.Progress * 0.5f, resNameWithExt);
                if (loader.Progress < 1f && Time.RealTimeSinceStartup - start > mLoadSceneTimeout)
                {
                    OnTryLoadSceneTimeout(resNameWithExt, "loader time out", loadErrorCallback);
                    yield break;
                }
                yield return null;
            }
            if (!loader.IsSuccess)
            {
                if (loader.ResultObject == null)
                {
                    OnTryLoadSceneError(resNameWithExt, "loader is not success", loadErrorCallback);
                    yield break;
                }
                mModule.TryFixedLoaderIfResNotNull(loader);
            }
        }
        var op = EngineRuntime.Current.Scenes.LoadSceneAsync(SceneNameOf(resNameWithExt), (LoadSceneMode)loadSceneMode);
        if (op == null)
        {
            OnTryLoadSceneError(resNameWithExt, "scene not found", loadErrorCallback);
            yield break;
        }
        while (!op.IsDone)
        {
            ReportSceneProgress(progressCallback, op.Progress * 0.5f + 0.5f, resNameWithExt);
            if (op.Progress < 1f && Time.RealTimeSinceStartup - start > mLoadSceneTimeout)
            {
                OnTryLoadSceneTimeout(resNameWithExt, "LoadSceneAsync time out", loadErrorCallback);
                yield break;
            }
            yield return null;
        }
        OnTryLoadSceneSuccess(resNameWithExt, loadedCallback, start);
    }

    void OnTryLoadSceneBegin(string resNameWithExt)
    {
        GameQuality.LoadingSpeedUp(true);
        if (mIsTryLoadingScene) EngineLog.Error($"[OnTryLoadSceneBegin] state is wrong! resName={resNameWithExt}");
        mIsTryLoadingScene = true;
    }

    // The engine's load is not stopped; the next load may take longer.
    void OnTryLoadSceneTimeout(string resNameWithExt, string tag, Action? loadErrorCallback)
    {
        if (mLoadSceneTimeout < MaxLoadSceneTimeout) mLoadSceneTimeout += LoadSceneTimeoutStep;
        OnTryLoadSceneError(resNameWithExt, tag, loadErrorCallback);
    }

    void OnTryLoadSceneError(string resNameWithExt, string tag, Action? loadErrorCallback)
    {
        mIsTryLoadingScene = false;
        GameQuality.LoadingSpeedUp(false);
        EngineLog.Error($"[OnTryLoadSceneError] res={resNameWithExt}, tag={tag}");
        try { loadErrorCallback?.Invoke(); }
        catch (Exception e) { EngineLog.Error($"[OnTryLoadSceneError] loader error callback! scene={resNameWithExt}, ex={e}"); }
    }

    void OnTryLoadSceneSuccess(string resNameWithExt, Action? loadedCallback, float start)
    {
        mIsTryLoadingScene = false;
        GameQuality.LoadingSpeedUp(false);
        mCurrentLoadedScene = resNameWithExt;
        try { loadedCallback?.Invoke(); }
        catch (Exception e) { EngineLog.Error($"[OnTryLoadSceneSuccess] loadOkCallback exception! scene={resNameWithExt}, ex={e}"); }
        if (GameBaseConfig.IsDebugBuild()) EngineLog.Log($"[debug] load scene end: {resNameWithExt}, {Time.RealTimeSinceStartup - start}s");
    }

    // A script's progress bar that throws must not leave the load half done.
    static void ReportSceneProgress(Action<float>? progressCallback, float progress, string resNameWithExt)
    {
        try { progressCallback?.Invoke(progress); }
        catch (Exception e) { EngineLog.Error($"[AsyncLoadScene] progress callback exception! scene={resNameWithExt}, ex={e}"); }
    }

    /// <summary>Activates the held preload: its ok callback runs one frame after activation is allowed.</summary>
    IEnumerator ContinuePreLoadScene(PreloadSceneRequest preload, Action? loadedCallback, Action<float>? progressCallback)
    {
        mIsContinuePreloadScene = true;
        var op = preload.op;
        if (op != null)
        {
            while (!op.IsDone && op.Progress < HeldSceneProgress)
            {
                ReportSceneProgress(progressCallback, op.Progress * 0.5f + 0.5f, preload.mResNameWithExt!);
                yield return null;
            }
            op.AllowSceneActivation = true;
            // The engine builds an activated scene at the end of the frame: the callback comes once it is open.
            do yield return null; while (!op.IsDone);
            mCurrentLoadedScene = preload.mResNameWithExt;
            try { loadedCallback?.Invoke(); }
            catch (Exception e) { EngineLog.Error($"[ContinuePreLoadScene] loadOkCallback exception! scene={preload.mResNameWithExt}, ex={e}"); }
        }
        mCurrentPreloadScene = null;
        mIsContinuePreloadScene = false;
    }

    /// <summary>Drops the held preload (activated, then unloaded), then loads the scene asked for.</summary>
    IEnumerator CancelPreloadSceneAndLoadNextScene(PreloadSceneRequest preload, int resGUID, string resNameWithExt, Action? loadedCallback, Action<float>? progressCallback, int loadSceneMode, Action? loadErrorCallback)
    {
        mIsCancelPreloadSceneAndLoadNextScene = true;
        var op = preload.op!;
        while (!op.IsDone && op.Progress < HeldSceneProgress) yield return null;
        op.AllowSceneActivation = true;
        // The engine builds an activated scene at the end of the frame; only a built scene can be unloaded.
        while (!op.IsDone) yield return null;
        var unload = EngineRuntime.Current.Scenes.UnloadSceneAsync(SceneNameOf(preload.mResNameWithExt!));
        yield return null;
        while (unload != null && !unload.IsDone) yield return null;
        mCurrentPreloadScene = null;
        mIsCancelPreloadSceneAndLoadNextScene = false;
        StartRoutine(TryLoadScene(resGUID, resNameWithExt, loadedCallback, progressCallback, loadSceneMode, loadErrorCallback));
    }

    /// <summary>A preload request reaches the per-frame pass. A stopped or loader-less one gives its slot back at once.</summary>
    void HandlePreloadSceneRequest(PreloadSceneRequest request)
    {
        if (request.isStoped)
        {
            RemoveResLoadReuest(request);
            return;
        }
        if (!IsUseAssetBundle())
        {
            request.LoadedCallback(true, null);
            return;
        }
        var loader = mModule.Load<SceneObject>(request.mResNameWithExt!, eResLoadMode.Async);
        if (loader == null)
        {
            // The preload stays current without a scene load until a scene load stops it.
            EngineLog.Error("AsyncLoadScene loader return null! resNameWithExt=" + request.mResNameWithExt);
            RemoveResLoadReuest(request);
            return;
        }
        mResLoadMap[request.mResGUID] = loader;
        StartRoutine(WaitSceneLoaderReady(request, loader));
    }

    /// <summary>Completes the preload in the frame after its bundle loader ended; a preload stopped meanwhile loads nothing.</summary>
    IEnumerator WaitSceneLoaderReady(PreloadSceneRequest request, ResLoaderBase loader)
    {
        while (!loader.IsCompleted && !request.isStoped) yield return null;
        if (!request.isStoped) yield return null;
        request.LoadedCallback(loader.IsSuccess, loader.ResultObject);
    }

    /// <summary>A queued scene request reaches the per-frame pass; one that cannot load fails at once and gives its slot back.</summary>
    void HandleSceneRequest(SceneLoadRequest request)
    {
        ResLoaderBase? loader = null;
        if (IsUseAssetBundle())
        {
            loader = mModule.Load<SceneObject>(request.mResNameWithExt!, eResLoadMode.Async);
            if (loader == null)
            {
                EngineLog.Error("AsyncLoadScene loader return null! resNameWithExt=" + request.mResNameWithExt);
                request.LoadedCallback(false, null);
                return;
            }
            mResLoadMap[request.mResGUID] = loader;
        }
        StartRoutine(CoLoadScene(request, loader));
    }

    IEnumerator CoLoadScene(SceneLoadRequest request, ResLoaderBase? loader)
    {
        GameQuality.LoadingSpeedUp(true);
        request.loadTryTimes++;
        var resName = request.mResNameWithExt!;
        if (loader != null)
        {
            while (!loader.IsCompleted)
            {
                ReportSceneProgress(request.progressCallback, loader.Progress * 0.5f, resName);
                yield return null;
            }
            if (!loader.IsSuccess)
            {
                var noObject = loader.ResultObject == null;
                EngineLog.Error($"CoLoadScene loader return failed! sceneName={SceneNameOf(resName)}, isResultObjectNull={noObject}, refCount={loader.RefCount}, loadMode={loader.LoadMode}, resName={resName}");
                if (noObject)
                {
                    EndCoLoadScene(request, false);
                    yield break;
                }
            }
        }
        var op = EngineRuntime.Current.Scenes.LoadSceneAsync(SceneNameOf(resName), (LoadSceneMode)request.loadSceneMode);
        if (op == null)
        {
            EndCoLoadScene(request, false);
            yield break;
        }
        while (!op.IsDone)
        {
            ReportSceneProgress(request.progressCallback, op.Progress * 0.5f + 0.5f, resName);
            yield return null;
        }
        EndCoLoadScene(request, true);
    }

    static void EndCoLoadScene(SceneLoadRequest request, bool isOk)
    {
        request.LoadedCallback(isOk, null);
        GameQuality.LoadingSpeedUp(false);
    }
}
