using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// What a runtime has to hear: its live sources and listeners, the clips whose data is loading, and the device that
/// plays them (none until a window host opens one).
/// </summary>
internal sealed class AudioWorld
{
    static readonly ConditionalWeakTable<EngineRuntime, AudioWorld> Worlds = new();

    public readonly List<AudioSource> Sources = new();
    public readonly List<AudioListener> Listeners = new();
    readonly List<AudioClip> loading = new();

    public static AudioWorld Of(EngineRuntime runtime) => Worlds.GetValue(runtime, static _ => new AudioWorld());

    public static AudioWorld Current => Of(EngineRuntime.Current);

    public IAudioDevice? Device { get; set; }

    public void BeginLoad(AudioClip clip) => loading.Add(clip);

    /// <summary>Called as a frame begins: what started loading in an earlier frame is decoded now.</summary>
    public void CompleteLoads(int frame)
    {
        for (var i = 0; i < loading.Count; i++)
        {
            var clip = loading[i];
            if (clip.LoadState != AudioDataLoadState.Loading || clip.IsDestroyed)
            {
                loading.RemoveAt(i--);
                continue;
            }
            if (clip.LoadRequestedFrame >= frame) continue;
            loading.RemoveAt(i--);
            // No device: the states move on all the same, and nothing is heard.
            clip.EndLoad(Device?.LoadAudioData(clip) ?? true);
        }
    }
}
