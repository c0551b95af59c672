using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Plays a clip. The playing state is kept here on unscaled time, so it is the same with or without a sound device;
/// the backend follows it with real sound when one is ready. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    static readonly ConditionalWeakTable<EngineRuntime, List<AudioSource>> Live = new();

    [SerializeField] AudioClip? clip;
    [SerializeField] float volume = 1f, pitch = 1f;
    [SerializeField] bool loop, mute, playOnAwake = true;
    bool playing, paused;
    double startedAt, pausedAt;
    List<AudioSource>? live;

    public AudioClip? Clip { get => EngineObject.IsNull(clip) ? null : clip; set => clip = value; }
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0.01f, 4f); }
    public bool Loop { get => loop; set => loop = value; }
    public bool Mute { get => mute; set => mute = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Bumped at every Play, so the backend starts the sound again.</summary>
    internal int PlayCount { get; private set; }

    internal bool IsPaused => playing && paused;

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

    public void Play()
    {
        if (Clip == null) return;
        playing = true;
        paused = false;
        startedAt = Now;
        PlayCount++;
    }

    public void Stop() => playing = paused = false;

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

    internal static IReadOnlyList<AudioSource> LiveIn(EngineRuntime runtime) => Live.GetValue(runtime, static _ => new List<AudioSource>());

    protected override void OnEnable()
    {
        live = (List<AudioSource>)LiveIn(EngineRuntime.Current);
        live.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        live?.Remove(this);
    }
}
