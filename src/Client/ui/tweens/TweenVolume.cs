using Engine;
using Lua;

namespace CvUIFrameWork;

/// <summary>Moves the volume of the audio source on the object; the source plays only while its volume is above 0.01.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenVolume : ValueTweener<float>
{
    AudioSource? mSource;

    public TweenVolume() : base(1f, 1f) { }

    /// <summary>Without one the tween logs it and stops.</summary>
    [ScriptVisible]
    public AudioSource? audioSource
    {
        get
        {
            if (mSource != null) return mSource;
            mSource = GetComponent<AudioSource>();
            if (mSource != null) return mSource;
            EngineLog.Error("TweenVolume needs an AudioSource to work with");
            Enabled = false;
            return null;
        }
    }

    [ScriptVisible]
    public override float value
    {
        get => audioSource?.Volume ?? 0f;
        set
        {
            if (audioSource is not { } source) return;
            source.Volume = value;
            source.Enabled = source.Volume > 0.01f;
        }
    }

    protected override float Lerp(float from, float to, float factor) => from * (1f - factor) + to * factor;

    [ScriptVisible]
    public static TweenVolume Begin(SceneObject go, float duration, float targetVolume) => BeginTo<TweenVolume>(go, duration, targetVolume);
}
