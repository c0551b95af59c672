/*
 * Keeps raylib playback in step with the engine's audio sources by polling. Update compares each
 * live source with the Voice kept for it, and Follow passes the differences in volume, pitch,
 * play, pause, loop and stop to raylib. A clip is decoded when a source first carries it, and each
 * source then gets a sound of its own. Voices of destroyed or inactive sources are dropped after
 * that pass.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Follows the audio sources with raylib sounds, only when a sound device is ready; without one the game runs
/// silently on the sources' own playing state.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    sealed class Voice
    {
        public Sound Sound;
        public AudioClip? Clip;
        /// <summary>
        /// The source's play count last acted on; a difference means a new play, so several plays
        /// between two updates start the sound once.
        /// </summary>
        public int PlayCount;
        public bool Paused;
    }

    readonly bool ready;
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly List<AudioSource> gone = new();
    readonly List<AudioClip> clips = new();

    public DesktopAudio()
    {
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) EngineLog.Warning("[DesktopAudio] no sound device is ready; sounds are not heard");
    }

    public void Update(EngineRuntime runtime)
    {
        if (!ready) return;
        var sources = AudioSource.LiveIn(runtime);
        for (var i = 0; i < sources.Count; i++) Follow(sources[i]);
        // Gathered first and removed afterwards, so the dictionary does not change while it is
        // enumerated.
        foreach (var (source, voice) in voices)
            if (source.IsDestroyed || !source.IsActiveAndEnabled) gone.Add(source);
        foreach (var source in gone)
        {
            Raylib.UnloadSound(voices[source].Sound);
            voices.Remove(source);
        }
        gone.Clear();
    }

    void Follow(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        if (clip.Native is not NativeWave wave)
        {
            wave = NativeWave.Load(clip);
            // Kept even when decoding failed, so a bad clip is not decoded again on the next
            // update but stops at the validity check.
            clip.Native = wave;
            clips.Add(clip);
        }
        if (!wave.IsValid) return;
        if (!voices.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            voices[source] = voice;
        }
        if (voice.Clip != clip)
        {
            if (voice.Clip is not null) Raylib.UnloadSound(voice.Sound);
            voice.Sound = wave.MakeSound();
            voice.Clip = clip;
            // Back to zero, so a source whose count is already 1 starts the new clip in this same
            // pass.
            voice.PlayCount = 0;
            voice.Paused = false;
        }
        Raylib.SetSoundVolume(voice.Sound, source.Mute ? 0f : source.Volume);
        Raylib.SetSoundPitch(voice.Sound, source.Pitch);
        if (source.PlayCount != voice.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            Raylib.PlaySound(voice.Sound);
        }
        if (source.IsPaused != voice.Paused)
        {
            if (source.IsPaused) Raylib.PauseSound(voice.Sound); else Raylib.ResumeSound(voice.Sound);
            voice.Paused = source.IsPaused;
        }
        var sounding = Raylib.IsSoundPlaying(voice.Sound);
        // A raylib sound ends after one run, so a looping source is started again once it falls
        // silent.
        if (source.IsPlaying && !sounding && !voice.Paused && source.Loop) Raylib.PlaySound(voice.Sound);
        else if (!source.IsPlaying && !source.IsPaused && sounding) Raylib.StopSound(voice.Sound);
    }

    public void Dispose()
    {
        // Without a device Update returns before decoding, so there are no sounds or clips to
        // release.
        if (!ready) return;
        foreach (var voice in voices.Values) Raylib.UnloadSound(voice.Sound);
        voices.Clear();
        foreach (var clip in clips) clip.ReleaseNative();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
