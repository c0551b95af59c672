using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Follows the audio sources with raylib sounds, only when a sound device is ready; without one the game runs
/// silently on the sources' own playing state. Clip data is decoded either way, which needs no device, so a clip
/// that cannot be decoded fails alike. A source's one-shots are aliases of one sound per clip, so they overlap
/// without copying the samples.
/// </summary>
internal sealed class DesktopAudio : IAudioDevice, IDisposable
{
    sealed class Voice
    {
        public Sound Sound;
        public AudioClip? Clip;
        public int PlayCount;
        public bool Paused;
        public long LastOneShot;
        public readonly List<(Sound alias, AudioClip clip)> OneShots = new();
    }

    readonly EngineRuntime runtime;
    readonly bool ready;
    readonly Dictionary<AudioSource, Voice> voices = new();
    // The sound every one-shot of a clip aliases; made from the clip's decoded samples on the first one-shot.
    readonly Dictionary<AudioClip, Sound> oneShotBases = new();
    readonly List<AudioSource> gone = new();
    readonly List<AudioClip> goneClips = new();
    readonly HashSet<AudioClip> clips = new();

    public DesktopAudio(EngineRuntime runtime)
    {
        this.runtime = runtime;
        // Raylib's own line about the failed device would repeat the warning below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        ready = AlsaMessages.HeldBackDuring(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }, out var held);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready) EngineLog.Warning($"[DesktopAudio] no sound device is ready; sounds are not heard ({held} messages of the sound library held back)");
        AudioWorld.Of(runtime).Device = this;
    }

    public bool LoadAudioData(AudioClip clip)
    {
        clip.ReleaseNative();
        var wave = NativeWave.Load(clip);
        clip.Native = wave;
        clips.Add(clip);
        return wave.IsValid;
    }

    public void Update()
    {
        if (!ready) return;
        Raylib.SetMasterVolume(AudioListener.AnyIn(runtime) ? AudioListener.Volume : 0f);
        var sources = AudioSource.LiveIn(runtime);
        for (var i = 0; i < sources.Count; i++) Follow(sources[i]);
        foreach (var (source, voice) in voices)
            if (source.IsDestroyed || !source.IsActiveAndEnabled) gone.Add(source);
        foreach (var source in gone)
        {
            Silence(voices[source]);
            voices.Remove(source);
        }
        gone.Clear();
        foreach (var (clip, sound) in oneShotBases)
            if (clip.Native is not NativeWave { IsValid: true })
            {
                Raylib.UnloadSound(sound);
                goneClips.Add(clip);
            }
        foreach (var clip in goneClips) oneShotBases.Remove(clip);
        goneClips.Clear();
    }

    static NativeWave? Decoded(AudioClip? clip) =>
        clip is { LoadState: AudioDataLoadState.Loaded, Native: NativeWave { IsValid: true } wave } ? wave : null;

    void Follow(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            voices[source] = voice;
        }
        FollowClip(source, voice);
        FollowOneShots(source, voice);
    }

    void FollowClip(AudioSource source, Voice voice)
    {
        var clip = source.Clip;
        var wave = Decoded(clip);
        if (voice.Clip != clip || (voice.Clip != null && wave == null))
        {
            if (voice.Clip is not null) Raylib.UnloadSound(voice.Sound);
            voice.Clip = null;
            voice.PlayCount = 0;
            voice.Paused = false;
        }
        // Data still loading: the sound starts once it is decoded, if the source still plays then.
        if (wave == null) return;
        if (voice.Clip is null)
        {
            voice.Sound = wave.MakeSound();
            voice.Clip = clip;
        }
        Raylib.SetSoundVolume(voice.Sound, source.Mute ? 0f : source.Volume);
        Raylib.SetSoundPitch(voice.Sound, source.Pitch);
        if (source.PlayCount != voice.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            if (source.IsPlaying) Raylib.PlaySound(voice.Sound);
        }
        if (source.IsPaused != voice.Paused)
        {
            if (source.IsPaused) Raylib.PauseSound(voice.Sound); else Raylib.ResumeSound(voice.Sound);
            voice.Paused = source.IsPaused;
        }
        var sounding = Raylib.IsSoundPlaying(voice.Sound);
        if (source.IsPlaying && !sounding && !voice.Paused && source.Loop) Raylib.PlaySound(voice.Sound);
        else if (!source.IsPlaying && !source.IsPaused && sounding) Raylib.StopSound(voice.Sound);
    }

    void FollowOneShots(AudioSource source, Voice voice)
    {
        var shots = source.OneShots;
        // A source stopped or disabled has no one-shots left: what still sounds is cut.
        if (shots.Count == 0 && voice.OneShots.Count > 0) StopOneShots(voice);
        // Ended, or their clip's data went: an alias must go before the sound it shares samples with.
        for (var i = voice.OneShots.Count - 1; i >= 0; i--)
        {
            var (alias, clip) = voice.OneShots[i];
            if (Raylib.IsSoundPlaying(alias) && Decoded(clip) != null) continue;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            voice.OneShots.RemoveAt(i);
        }
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.Serial <= voice.LastOneShot) continue;
            var wave = Decoded(shot.Clip);
            // Still loading: tried again next frame.
            if (wave == null) break;
            voice.LastOneShot = shot.Serial;
            if (!oneShotBases.TryGetValue(shot.Clip, out var baseSound)) oneShotBases[shot.Clip] = baseSound = wave.MakeSound();
            var alias = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundVolume(alias, source.Mute ? 0f : source.Volume * shot.VolumeScale);
            Raylib.SetSoundPitch(alias, source.Pitch);
            Raylib.PlaySound(alias);
            voice.OneShots.Add((alias, shot.Clip));
        }
    }

    static void StopOneShots(Voice voice)
    {
        foreach (var (alias, _) in voice.OneShots)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        voice.OneShots.Clear();
    }

    static void Silence(Voice voice)
    {
        if (voice.Clip is not null) Raylib.UnloadSound(voice.Sound);
        voice.Clip = null;
        StopOneShots(voice);
    }

    public void Dispose()
    {
        if (AudioWorld.Of(runtime).Device == this) AudioWorld.Of(runtime).Device = null;
        foreach (var clip in clips) clip.ReleaseNative();
        clips.Clear();
        if (!ready) return;
        foreach (var voice in voices.Values) Silence(voice);
        voices.Clear();
        foreach (var sound in oneShotBases.Values) Raylib.UnloadSound(sound);
        oneShotBases.Clear();
        Raylib.CloseAudioDevice();
    }
}
