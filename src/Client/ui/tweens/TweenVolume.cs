using Engine;
using Lua;

namespace CvUIFrameWork;

/// <summary>Moves the volume of the audio source on the object; the source plays only while its volume is above 0.01.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenVolume : UITweener
{
    [ScriptVisible] public float from = 1f;
    [ScriptVisible] public float to = 1f;

    AudioSource? mSource;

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
    public float value
    {
        get => audioSource?.Volume ?? 0f;
        set
        {
            if (audioSource is not { } source) return;
            source.Volume = value;
            source.Enabled = source.Volume > 0.01f;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    [ScriptVisible]
    public static TweenVolume Begin(SceneObject go, float duration, float targetVolume)
    {
        var comp = Begin<TweenVolume>(go, duration);
        comp.from = comp.value;
        comp.to = targetVolume;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
