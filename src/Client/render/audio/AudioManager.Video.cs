using System.Numerics;
using Engine;
using Engine.UI;
using Lua;
using ZORizadizav;

public sealed partial class AudioManager
{
    const string MovieBundleName = "moive.vantor3d";
    const string MovieTemplateName = "uimovie";
    const string SkipTextureName = "skipbtnbg";
    const int SkipTextKey = 18;

    Action? mVideoFinishCallback;
    LuaFunction? mVideoFinishLuaCallback;
    float mLastMusicVolume = 1f;
    // Whether the first picture muted the music: a video that ends before it leaves the volume as it found it.
    bool mMusicMuted;
    AssetBundle? mMovieBundle;
    SceneObject? mMovieUI;
    AudioSource? mMovieAudioSource;
    VideoPlayer? mMediaPlayer;
    eVideoType mVideoType;
    string mVideoName = "";

    /// <summary>How the video canvas meets the screen.</summary>
    public eVideResolutionMode resolutionMode = eVideResolutionMode.FullWidth;

    public VideoPlayer? MediaPlayer => mMediaPlayer;

    /// <summary>
    /// Plays a full-screen video from the bundle folder (the hot-update copy first) over the game, with a skip button
    /// and the music muted from its first picture on. True when it started; then each callback is called once when it
    /// finishes, fails or is skipped. False, and never a callback, when a video plays already or anything on the way
    /// to opening the file fails.
    /// </summary>
    [ScriptVisible]
    public bool PlayVideo(string videoFileNameWithExt, Action? finishCallback, LuaFunction? luaFinishCallback,
        int srcVideoWidth, int srcVideHeight, int videoType = (int)eVideoType.Normal)
    {
        mVideoType = (eVideoType)videoType;
        if (mMediaPlayer != null)
        {
            EngineLog.Error("[PlayVideo]cur video is playing!");
            return Refuse(finishCallback, luaFinishCallback);
        }
        try
        {
            if (!IsBundleFileName(videoFileNameWithExt))
            {
                EngineLog.Error($"[PlayVideo] bad file name: {videoFileNameWithExt}");
                return Refuse(finishCallback, luaFinishCallback);
            }
            var bundlePath = PathUtil.GetBundleFilePath(MovieBundleName, eLoadAPIType.AssetBundleLoadFromFile);
            mMovieBundle = File.Exists(bundlePath) ? AssetBundle.LoadFromFile(bundlePath) : null;
            if (mMovieBundle == null)
            {
                EngineLog.Error("[PlayVideo] Load movie bundle failed! path=" + bundlePath);
                return Refuse(finishCallback, luaFinishCallback);
            }
            if (!ShowTemplate(srcVideoWidth, srcVideHeight) || !OpenFile(videoFileNameWithExt))
            {
                CloseVideo();
                return Refuse(finishCallback, luaFinishCallback);
            }
        }
        catch (Exception e)
        {
            EngineLog.Error($"[PlayVideo] ex={e}");
            CloseVideo();
            return Refuse(finishCallback, luaFinishCallback);
        }
        mVideoName = videoFileNameWithExt;
        mVideoFinishCallback = finishCallback;
        mVideoFinishLuaCallback = luaFinishCallback;
        EngineLog.Log($"[AudioManager.PlayVideo] playing {videoFileNameWithExt}");
        return true;
    }

    /// <summary>Ends the video: the music's volume back, the overlay and its bundle gone, then each finish callback once.</summary>
    [ScriptVisible]
    public void StopVideo()
    {
        var frames = mMediaPlayer != null ? mMediaPlayer.Frame + 1 : -1;
        CloseVideo();
        if (frames >= 0) EngineLog.Log($"[AudioManager.StopVideo] {mVideoName} stopped after {frames} frames");
        var native = mVideoFinishCallback;
        mVideoFinishCallback = null;
        try { native?.Invoke(); }
        catch (Exception e) { EngineLog.Error($"[AudioManager.StopVideo] finish callback: {e}"); }
        finally { ScriptDelegates.ReleaseReplaced(native, null); }
        try { ScriptHandles.CallOnce(ref mVideoFinishLuaCallback); }
        catch (Exception e) { EngineLog.Error($"[AudioManager.StopVideo] script finish callback: {e.Message}"); }
    }

    [ScriptVisible]
    public bool IsVideoPlaying() => mMediaPlayer != null;

    /// <summary>What a refused video was handed is let go at once: it will never be called.</summary>
    static bool Refuse(Action? finishCallback, LuaFunction? luaFinishCallback)
    {
        ScriptDelegates.ReleaseReplaced(finishCallback, null);
        luaFinishCallback?.Dispose();
        return false;
    }

    /// <summary>A name inside the bundle folder: not rooted, no drive or protocol, and no ".." that climbs out of it.</summary>
    static bool IsBundleFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains(':') || name.StartsWith('/') || name.StartsWith('\\') || Path.IsPathRooted(name))
            return false;
        var root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), PathUtil.BundleDirName));
        var full = Path.GetFullPath(Path.Combine(root, name.Replace('\\', '/')));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The template up, kept across scene loads, sized to the video, its skip button set up and hidden; false without its template or player.</summary>
    bool ShowTemplate(int srcVideoWidth, int srcVideHeight)
    {
        var template = mMovieBundle!.LoadAsset<SceneObject>(MovieTemplateName);
        var skipTexture = mMovieBundle.LoadAsset<Texture2D>(SkipTextureName);
        if (template == null)
        {
            EngineLog.Error($"[PlayVideo] {MovieBundleName} has no template {MovieTemplateName}");
            return false;
        }
        mMovieUI = SceneObject.Instantiate(template);
        mMovieUI.SetActive(true);
        EngineRuntime.Current.Scenes.KeepAcrossLoads(mMovieUI);

        var scaler = mMovieUI.GetComponent<CanvasScaler>();
        if (scaler != null && mMovieUI.Find("Canvas") is { } canvas)
        {
            scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(srcVideoWidth, srcVideHeight);
            RectTransform.Ensure(canvas).SizeDelta = new Vector2(srcVideoWidth, 0);
            scaler.MatchWidthOrHeight = resolutionMode == eVideResolutionMode.FullWidth ? 0f : 1f;
        }
        if (mMovieUI.Find("BtnSkip") is { } skip)
        {
            if (skip.Find("Text")?.GetComponent<Text>() is { } label) label.Value = StaticLanguageText.GetString(SkipTextKey);
            if (skip.Find("Image")?.GetComponent<RawImage>() is { } image) image.Texture = skipTexture;
            if (skip.GetComponent<Button>() is { } button)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(OnSkip);
            }
            skip.SetActive(false);
        }
        mMovieAudioSource = mMovieUI.GetComponent<AudioSource>();
        mMediaPlayer = mMovieUI.GetComponent<VideoPlayer>();
        if (mMediaPlayer == null)
        {
            EngineLog.Error($"[PlayVideo] {MovieTemplateName} has no video player");
            return false;
        }
        mMediaPlayer.AudioOutput = mMovieAudioSource;
        mMediaPlayer.FirstFrameReady += OnFirstFrameReady;
        mMediaPlayer.Finished += OnVideoEnded;
        mMediaPlayer.ErrorReceived += OnVideoError;
        return true;
    }

    /// <summary>Opens the hot-update copy when there is one, else the shipped file, and starts it.</summary>
    bool OpenFile(string fileName)
    {
        var updated = HotfixUtility.AssetBundlePath + "/" + fileName;
        var path = File.Exists(updated) ? updated : $"{PathUtil.GetStreamingAssetPath(eLoadAPIType.SystemIO)}/{PathUtil.BundleDirName}/{fileName}";
        if (!VideoPlayer.IsSupported(out var reason))
        {
            // A host without video (headless) is expected to play none; a video backend that cannot work is a fault.
            var line = $"[PlayVideo] no video player: {reason}";
            if (VideoPlayer.HasBackend) EngineLog.Error(line);
            else EngineLog.Warning(line);
            return false;
        }
        return mMediaPlayer!.Open(path, autoStart: true);
    }

    void OnFirstFrameReady(VideoPlayer player)
    {
        if (mMovieUI == null || player != mMediaPlayer) return;
        mLastMusicVolume = MusicVolume;
        MusicVolume = 0f;
        mMusicMuted = true;
        mMovieUI.Find("BtnSkip")?.SetActive(true);
        mMovieUI.Find("Canvas")?.SetActive(true);
    }

    void OnVideoEnded(VideoPlayer player)
    {
        if (mMovieUI != null && player == mMediaPlayer) StopVideo();
    }

    void OnVideoError(VideoPlayer player, string reason) => OnVideoEnded(player);

    void OnSkip()
    {
        if (mVideoType == eVideoType.LaunchCG) StatisticsInterface.UploadLog(LogIDConst.SkipCG, true);
        StopVideo();
    }

    /// <summary>Everything of the video but its callbacks: the music's volume, the player, the overlay and the bundle with what came from it.</summary>
    void CloseVideo()
    {
        if (mMusicMuted) MusicVolume = mLastMusicVolume;
        mMusicMuted = false;
        if (mMediaPlayer != null)
        {
            mMediaPlayer.FirstFrameReady -= OnFirstFrameReady;
            mMediaPlayer.Finished -= OnVideoEnded;
            mMediaPlayer.ErrorReceived -= OnVideoError;
            mMediaPlayer.Stop();
        }
        mMediaPlayer = null;
        mMovieAudioSource = null;
        if (mMovieUI != null) EngineObject.Destroy(mMovieUI);
        mMovieUI = null;
        mMovieBundle?.Unload(true);
        mMovieBundle = null;
    }

    protected override void OnDestroy() => CloseVideo();
}
