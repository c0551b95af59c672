namespace Engine;

/// <summary>
/// Plays a clip, and one-shots of any clip beside it that overlap one another. The playing state is kept here on
/// unscaled time, so it is the same with or without a sound device; the backend follows it with real sound when one
/// is ready. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One overlapping play of a clip; the serial tells the backend which ones it has started.</summary>
    internal readonly record struct OneShot(AudioClip Clip, float VolumeScale, double StartedAt, long Serial);

    [SerializeField] AudioClip? clip;
    [SerializeField] float volume = 1f, pitch = 1f;
    [SerializeField] bool loop, mute, playOnAwake = true;
    bool playing, paused;
    double startedAt, pausedAt;
    long oneShotSerial;
    readonly List<OneShot> oneShots = new();
    List<AudioSource>? live;

    public AudioClip? Clip { get => EngineObject.IsNull(clip) ? null : clip; set => clip = value; }
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0.01f, 4f); }
    public bool Loop { get => loop; set => loop = value; }
    public bool Mute { get => mute; set => mute = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Bumped at every Play, so the backend starts the sound again.</summary>
    internal int PlayCount { get; private set; }

    public bool IsPaused => playing && paused;

    public bool IsPlaying => playing && !paused && (loop || Elapsed < (Clip?.Length ?? 0));

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get
        {
            var length = Clip?.Length ?? 0;
            if (!playing || length <= 0) return 0;
            var t = Elapsed;
            return loop ? t % length : Math.Min(t, length);
        }
    }

    float Elapsed => (float)(((paused ? pausedAt : Now) - startedAt) * pitch);

    static double Now => EngineRuntime.Current.Clock.UnscaledTime;

    /// <summary>How many one-shots are sounding now.</summary>
    public int OneShotCount
    {
        get
        {
            DropEndedOneShots();
            return oneShots.Count;
        }
    }

    /// <summary>The one-shots sounding now, oldest first.</summary>
    internal IReadOnlyList<OneShot> OneShots
    {
        get
        {
            DropEndedOneShots();
            return oneShots;
        }
    }

    public void Play()
    {
        var c = Clip;
        if (c == null) return;
        c.LoadAudioData();
        playing = true;
        paused = false;
        startedAt = Now;
        PlayCount++;
    }

    /// <summary>Plays the clip once at the source's volume times the scale, over whatever already sounds; the source's own clip is left alone.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (EngineObject.IsNull(oneShotClip) || !IsActiveAndEnabled) return;
        oneShotClip!.LoadAudioData();
        oneShots.Add(new OneShot(oneShotClip, Math.Clamp(volumeScale, 0f, 1f), Now, ++oneShotSerial));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        playing = paused = false;
        oneShots.Clear();
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        pausedAt = Now;
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        startedAt += Now - pausedAt;
    }

    /// <summary>A one-shot ends with its clip, or when its clip's data is unloaded or cannot be decoded.</summary>
    void DropEndedOneShots()
    {
        var now = Now;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            if (shot.Clip.IsDestroyed || shot.Clip.LoadState is AudioDataLoadState.Unloaded or AudioDataLoadState.Failed
                || (now - shot.StartedAt) * pitch >= shot.Clip.Length)
                oneShots.RemoveAt(i);
        }
    }

    internal static IReadOnlyList<AudioSource> LiveIn(EngineRuntime runtime) => AudioWorld.Of(runtime).Sources;

    protected override void OnEnable()
    {
        live = AudioWorld.Current.Sources;
        live.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        live?.Remove(this);
    }
}
