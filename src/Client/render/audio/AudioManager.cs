using System.Collections;
using Engine;
using Lua;
using ResGroupSystem;
using ZORizadizav;

/// <summary>
/// Music, sound effects and full-screen video. Clips load on demand through the resource facade by resource name and
/// stay in a cache by that name; a sweep every 10 s of game time unloads sound effects idle for longer than
/// max(30 s, their length). Music plays on a looping source, sounds as overlapping one-shots on another; each name
/// plays at most once per frame.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class AudioManager : IMonoMgr
{
    [ScriptVisible]
    public enum eVideoType
    {
        Normal = 0,
        LaunchCG = 1,
        NewPlot = 2,
    }

    [ScriptVisible]
    public enum eVideResolutionMode
    {
        FullHeight = 0,
        FullWidth = 1,
    }

    const float SweepInterval = 10f, IdleSeconds = 30f;

    AudioListener? audioListener;
    AudioSource? bgmSource, soundEffectSource;
    float updateInterval;

    /// <summary>Every clip asked for, by its resource name exactly as passed.</summary>
    public readonly Dictionary<string, AudioInfo> audioMap = new(StringComparer.Ordinal);

    /// <summary>The resource facade the clips load through; the registry's by default.</summary>
    internal IResFacade Facade { get; set; } = CoreResFacade.Instance;

    /// <summary>The game's one listener, on this object.</summary>
    public AudioListener? Listener => audioListener;

    public AudioSource? MusicSource => bgmSource;
    public AudioSource? SoundSource => soundEffectSource;

    protected override void Awake()
    {
        audioListener = GetComponent<AudioListener>() ?? SceneObject.AddComponent<AudioListener>();
        bgmSource = SceneObject.AddComponent<AudioSource>();
        bgmSource.PlayOnAwake = false;
        bgmSource.Loop = true;
        soundEffectSource = SceneObject.AddComponent<AudioSource>();
        soundEffectSource.PlayOnAwake = false;
        soundEffectSource.Loop = false;
    }

    /// <summary>
    /// Plays the clip as music from its start, the same one again included. Music of another name (one that does not
    /// contain the current clip's name, in any case) has its cache entry unloaded first.
    /// </summary>
    [ScriptVisible]
    public void PlayMusic(string resNameWithExt, float volume = 1f)
    {
        if (bgmSource?.Clip is { } current && !Contains(resNameWithExt, current.Name))
            foreach (var info in audioMap.Values)
                if (ReferenceEquals(info.clip, current)) Unload(info);
        PlayClip(resNameWithExt, true, volume);
    }

    [ScriptVisible]
    public void PlaySound(string resNameWithExt, float volume = 1f) => PlayClip(resNameWithExt, false, volume);

    [ScriptVisible]
    public void StopMusic() => bgmSource?.Stop();

    [ScriptVisible]
    public void PauseMusic() => bgmSource?.Pause();

    /// <summary>The paused or stopped music goes on when the name holds its clip's name; any other name plays as new music.</summary>
    [ScriptVisible]
    public void ResumeMusic(string resNameWithExt, float volume)
    {
        if (bgmSource?.Clip is not { } current || !Contains(resNameWithExt, current.Name))
        {
            PlayMusic(resNameWithExt, volume);
            return;
        }
        if (bgmSource.IsPaused) bgmSource.UnPause();
        else if (!bgmSource.IsPlaying) bgmSource.Play();
    }

    /// <summary>Unloads every cached clip, music included; the entries stay.</summary>
    [ScriptVisible]
    public void UnloadAllAudioData()
    {
        foreach (var info in audioMap.Values) Unload(info);
    }

    /// <summary>The music's volume, 1 when there is no music source.</summary>
    [ScriptVisible]
    public float MusicVolume
    {
        get => bgmSource?.Volume ?? 1f;
        set { if (bgmSource != null) bgmSource.Volume = value; }
    }

    static bool Contains(string? name, string part) =>
        (name ?? "").Contains(part, StringComparison.OrdinalIgnoreCase);

    void PlayClip(string resName, bool isBgm, float volume)
    {
        if (string.IsNullOrEmpty(resName))
        {
            EngineLog.Error($"[AudioManager.{(isBgm ? "PlayMusic" : "PlaySound")}] no clip name given");
            return;
        }
        if (!audioMap.TryGetValue(resName, out var info)) audioMap[resName] = info = new AudioInfo { isBgm = isBgm };
        var frame = Time.FrameCount;
        // One play per name per frame: a burst of the same sound costs one.
        if (info.lastPlayFrame == frame) return;
        info.lastPlayFrame = frame;
        info.lastPlayTime = Time.GameTime;
        if (info.clip != null)
        {
            Play(info.clip, isBgm, volume);
            return;
        }
        if (info.isLoading) return;
        info.isLoading = true;
        info.resGUID = Facade.CommonLoad(resName, eResLoadRequetType._AudioClip, (asset, _, _) =>
        {
            // Anything but a clip leaves the entry loading, so the name is not asked for again until it is unloaded.
            if (asset is not AudioClip loaded || !info.isLoading || info.clip != null) return;
            info.clip = loaded;
            info.isLoading = false;
            Play(loaded, isBgm, volume);
        }, eResLoadMode.Async, ResModuleInterface.QueueNormal);
    }

    void Play(AudioClip clip, bool isBgm, float volume)
    {
        switch (clip.LoadState)
        {
            case AudioDataLoadState.Loaded:
                PlayLoaded(clip, isBgm, volume);
                break;
            case AudioDataLoadState.Unloaded:
                clip.LoadAudioData();
                StartRoutine(PlayWhenLoaded(clip, isBgm, volume));
                break;
            case AudioDataLoadState.Loading:
                StartRoutine(PlayWhenLoaded(clip, isBgm, volume));
                break;
        }
    }

    IEnumerator PlayWhenLoaded(AudioClip clip, bool isBgm, float volume)
    {
        while (clip.LoadState == AudioDataLoadState.Loading && !clip.IsDestroyed) yield return null;
        if (clip.LoadState == AudioDataLoadState.Loaded && !clip.IsDestroyed) PlayLoaded(clip, isBgm, volume);
    }

    void PlayLoaded(AudioClip clip, bool isBgm, float volume)
    {
        if (!isBgm)
        {
            soundEffectSource?.PlayOneShot(clip, volume);
            return;
        }
        if (bgmSource == null) return;
        bgmSource.Clip = clip;
        bgmSource.Volume = volume;
        bgmSource.Play();
    }

    /// <summary>The clip's data and the clip go, the resource id is given back; the entry stays, ready to load again.</summary>
    void Unload(AudioInfo info)
    {
        info.clip?.UnloadAudioData();
        info.clip = null;
        if (info.resGUID > 0) Facade.ReleaseRes(info.resGUID);
        info.resGUID = -1;
        info.isLoading = false;
    }

    protected override void Update() => Sweep();

    void Sweep()
    {
        updateInterval += Time.DeltaTime;
        if (updateInterval <= SweepInterval) return;
        updateInterval = 0;
        var now = Time.GameTime;
        foreach (var info in audioMap.Values)
            if (info.clip is { LoadState: AudioDataLoadState.Loaded } clip && !info.isBgm && now - info.lastPlayTime > Math.Max(IdleSeconds, clip.Length))
                Unload(info);
    }
}
